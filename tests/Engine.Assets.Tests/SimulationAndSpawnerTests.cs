/*
 * Loads assets straight from a content folder in editor simulation, and spawns and pools scene
 * objects from such a package. The constructor writes sample content with a Coin view, registers a
 * decoder that turns it into a small object tree, and points the simulate builder at the folder.
 * SimulatedPackage then builds the manifest and initialises the package, which both tests need
 * before they load or spawn. Spawn results arrive through a callback whose error text is empty on
 * success.
 */
using System.Numerics;
using Engine.Assets.Authoring;
using Engine.Assets.Decoding;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Spawner;
using Engine.Core.Graphics;
using Engine.Core.Scene;
using Engine.Core.Text;
using TestSupport;

namespace Engine.Assets.Tests;

public sealed class SimulationAndSpawnerTests : IDisposable
{
    private readonly AssetFixture _f = new();

    public SimulationAndSpawnerTests()
    {
        // Sample content plus a view template, so the test does not depend on authored views.
        var content = _f.SampleContentWithViews(("Coin", "{\"name\":\"Coin\"}"));
        // Supplies the scene object decoder for view sources. The tree is built under the given
        // holder and serves as the template that instances are cloned from.
        AssetDecoders.Register(AssetTemplates.CreateDecoder(AssetDecoders.SCENE_OBJECT, "view", (source, holder) =>
        {
            var root = new SceneObject(source.Location);
            root.Transform.SetParent(holder, false);
            new SceneObject("child").Transform.SetParent(root.Transform, false);
            // Confirms that the bytes given to the decoder are those of the authored file; the
            // tree itself does not depend on them.
            Assert.Contains("Coin", Utf8Text.Decode(source.Data.Span));
            return root;
        }));
        // Must be set before SimulateBuild runs, since that call takes no folder of its own.
        EditorSimulateBuilder.ContentRoot = content;
    }

    public void Dispose()
    {
        EditorSimulateBuilder.ContentRoot = null;
        _f.Dispose();
    }

    private ResourcePackage SimulatedPackage()
    {
        var package = AssetPackageManager.CreatePackage("DefaultPackage");
        // Lets a test load through the static manager without naming a package.
        AssetPackageManager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild("DefaultPackage") });
        _f.Host.StepUntilOrFail(() => init.IsDone, "simulated init");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    [Fact]
    public void Editor_simulation_loads_straight_from_the_content_folder()
    {
        var package = SimulatedPackage();
        var sprite = AssetPackageManager.LoadAssetAsync<Sprite>("panel_bg");
        var view = package.LoadAssetAsync<SceneObject>("Coin");
        _f.Host.StepUntilOrFail(() => sprite.IsDone && view.IsDone, "simulated loads");
        Assert.Equal(24, sprite.GetAssetObject<Sprite>()!.Texture.Width);

        var parent = new SceneObject("parent");
        var clone = view.InstantiateSync(parent.Transform)!;
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // The clone must be active even though its template is hidden, so cloning cannot simply
        // carry over the template's effective state.
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(view.GetAssetObject<SceneObject>()!.ActiveInHierarchy);   // the template itself stays hidden
        Assert.Single(clone.Transform.Children);

        var update = package.UpdatePackageManifestAsync("2024-02-02-0000");
        _f.Host.StepUntilOrFail(() => update.IsDone, "manifest update");
        Assert.Equal(OperationStatus.Succeeded, update.Status);
        // Even after an update to another version nothing is left to download, since simulated
        // assets are read from the folder.
        Assert.Equal(0, package.CreateResourceDownloader(10, 3).TotalDownloadCount);
    }

    [Fact]
    public void Spawner_places_the_object_completes_in_a_later_frame_and_pools_on_restore()
    {
        SimulatedPackage();
        var spawner = ObjectSpawner.GetOrCreate("DefaultPackage");
        var parent = new SceneObject("parent");
        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        var handle = spawner.SpawnAsync("Coin", parent.Transform, new Vector3(0, -10, 0), rotation, active: false);
        string? error = null;
        handle.SpawnCompleted += (_, e) => error = e;
        // The callback must not run during the spawn call or on subscribing, so a caller has time
        // to attach its handler.
        Assert.Null(error);
        _f.Host.StepUntilOrFail(() => error != null, "spawn");
        // Null means not called yet and the empty string means success, so the two must not be
        // treated alike.
        Assert.Equal("", error);
        var obj = handle.GameObj!;
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(0, -10, 0), obj.Transform.LocalPosition);
        Assert.Equal(rotation, obj.Transform.LocalRotation);
        Assert.False(obj.ActiveSelf);

        // Gives the object back: the handle lets go of it at once and it waits in the pool under
        // its location.
        handle.Restore();
        Assert.Null(handle.GameObj);
        Assert.Equal(1, spawner.PooledCount("Coin"));
        var again = spawner.SpawnAsync("Coin", parent.Transform, Vector3.One, Quaternion.Identity);
        _f.Host.StepUntilOrFail(() => again.IsDone, "second spawn");
        // The second spawn takes the pooled object and activates it, although it was last spawned
        // inactive; state from the earlier use must not stick.
        Assert.Same(obj, again.GameObj);
        Assert.True(obj.ActiveSelf);

        // A failed spawn also reports through the callback, with the location in its message, so a
        // caller waiting for completion is not left hanging.
        var failed = spawner.SpawnAsync("no_such_view", null, Vector3.Zero, Quaternion.Identity);
        string? failure = null;
        failed.SpawnCompleted += (_, e) => failure = e;
        _f.Host.StepUntilOrFail(() => failure != null, "failed spawn");
        Assert.Contains("no_such_view", failure);

        var abandoned = spawner.SpawnAsync("Coin", null, Vector3.Zero, Quaternion.Identity);
        var abandonedCalled = false;
        abandoned.SpawnCompleted += (_, _) => abandonedCalled = true;
        // Restoring before completion abandons the spawn: the handler attached above must stay
        // silent and the handle must not receive an object later.
        abandoned.Restore();
        _f.Host.RunFrames(3);
        Assert.False(abandonedCalled);
        Assert.Null(abandoned.GameObj);
    }
}

/*
 * Loads a view template from an offline package and checks what a caller gets from it. Each test
 * builds a package from sample content plus one JSON view, steps the host until the load handle is
 * done, and then clones the template. One test counts lifecycle calls through a probe component to
 * tell the dormant template from its live clones. The other follows the images the view names,
 * from their lookup in the package to their destruction when the view handle is released.
 */
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Spawner;
using Engine.Core.Scene;
using Engine.UI.Graphics;
using Engine.UI.Templates;
using TestSupport;

namespace Engine.Assets.Tests;

/// <summary>View templates loaded from real bundles of a package: they never wake, and their images come from that package.</summary>
public sealed class ViewAssetTests : IDisposable
{
    /// <summary>
    /// The root carries the counting probe, and the three children cover the image cases: a sprite
    /// the package has, a raw texture it has, and a sprite name it lacks.
    /// </summary>
    private const string PROBE_VIEW = """
        { "root": { "name": "Probe", "components": [ { "type": "WakeProbe" } ],
          "children": [
            { "name": "Icon", "components": [ { "type": "Image", "sprite": "panel_bg" } ] },
            { "name": "Pic", "components": [ { "type": "RawImage", "texture": "icon_gem" } ] },
            { "name": "Missing", "components": [ { "type": "Image", "sprite": "no_such_sprite" } ] } ] } }
        """;

    private readonly AssetFixture _f = new();
    private readonly ResourcePackage _package;

    public ViewAssetTests()
    {
        // The JSON refers to its component by this string, so the name has to be registered before
        // the view is loaded.
        ViewComponentRegistry.Register<WakeProbe>("WakeProbe");
        _package = _f.OfflinePackage(content: _f.SampleContentWithViews(("Probe", PROBE_VIEW)));
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_template_never_wakes_and_only_its_clones_do()
    {
        var view = _package.LoadAssetAsync<SceneObject>("Probe");
        _f.Host.StepUntilOrFail(() => view.IsDone, "view load");
        var template = view.GetAssetObject<SceneObject>()!;
        // The template hangs under a parent and is inactive in the hierarchy, which keeps its
        // probe at zero awakes and zero enables.
        Assert.False(template.ActiveInHierarchy);
        Assert.NotNull(template.Transform.Parent);
        Assert.Equal((0, 0), template.GetComponent<WakeProbe>()!.Counts);

        var parent = new SceneObject("parent", withRectTransform: true);
        var clone = view.InstantiateSync(parent.Transform)!;
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal((1, 1), clone.GetComponent<WakeProbe>()!.Counts);

        var spawned = ObjectSpawner.GetOrCreate(_package.Name).SpawnAsync("Probe", parent.Transform, default, System.Numerics.Quaternion.Identity);
        _f.Host.StepUntilOrFail(() => spawned.IsDone, "spawn");
        Assert.Equal((1, 1), spawned.GameObj!.GetComponent<WakeProbe>()!.Counts);
        // One more frame after both clones exist shows that neither cloning nor stepping wakes the
        // template.
        _f.Host.Step();
        Assert.Equal((0, 0), template.GetComponent<WakeProbe>()!.Counts);
    }

    [Fact]
    public void Images_resolve_through_the_views_package_live_with_the_template_and_a_missing_one_is_logged()
    {
        using var log = new LogCapture();
        // The loader's global resolver knows nothing of package content.
        Assert.Null(ViewTemplateLoader.SpriteResolver);
        var view = _package.LoadAssetAsync<SceneObject>("Probe");
        _f.Host.StepUntilOrFail(() => view.IsDone, "view load");
        Assert.Equal(OperationStatus.Succeeded, view.Status);

        var clone = view.InstantiateSync(null)!;
        var sprite = clone.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite!;
        Assert.Equal(24, sprite.Texture.Width);
        var texture = clone.Transform.Find("Pic")!.SceneObject.GetComponent<RawImage>()!.Texture!;
        Assert.Equal(16, texture.Width);
        Assert.Null(clone.Transform.Find("Missing")!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.True(log.Contains("Probe.view.json: node 'Probe/Missing': sprite 'no_such_sprite' not found."));
        Assert.True(log.Contains("View 'Probe': Sprite 'no_such_sprite' could not load from package DefaultPackage: Asset location 'no_such_sprite' is not in package"));
        // The view plus the two images it holds.
        Assert.Equal(3, _package.LoadedAssetCount);

        // Releasing the view handle alone takes the count from 3 to 0. The clone still refers to
        // both textures but does not keep them alive.
        view.Release();
        Assert.Equal(0, _package.LoadedAssetCount);
        Assert.True(sprite.Texture.IsDestroyed);
        Assert.True(texture.IsDestroyed);
    }

    public sealed class WakeProbe : Component
    {
        private int _awakes;
        private int _enables;

        public (int Awakes, int Enables) Counts => (_awakes, _enables);

        protected override void OnAwake() => _awakes++;

        protected override void OnEnable() => _enables++;
    }
}

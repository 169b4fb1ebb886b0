/*
 * Exercises loading from built-in bundles in offline mode, from typed loads through handle
 * counting to failures. A test initialises a package, requests assets and steps the host until the
 * handles are done; WaitForAsyncComplete and the Sync calls finish without host steps. Handles for
 * one asset share the loaded object, which lives until the last of them is released. Load and
 * initialisation failures are read from the handle or operation and are not thrown.
 */
using Engine.Assets.Decoding;
using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Core.Audio;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using TestSupport;

namespace Engine.Assets.Tests;

public sealed class OfflineLoadTests : IDisposable
{
    private readonly AssetFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Typed_assets_load_from_scrambled_builtin_bundles()
    {
        var decryption = new TestDecryption();
        var package = _f.OfflinePackage(decryption);

        // The five loads are started together and finish over the following frames, so they also
        // cover bundles loading side by side.
        var sprite = package.LoadAssetAsync<Sprite>("icon_gold");          // file-offset bundle
        var atlas = package.LoadAssetAsync<SpriteAtlas>("common");         // stream bundle
        var clip = package.LoadAssetAsync<AudioClip>("click");             // stream bundle
        var data = package.LoadAssetAsync<TextAsset>("sample_config");     // plain bundle
        var texture = package.LoadAssetAsync<Texture2D>("icon_gem");       // an image asked for as a texture
        _f.Host.StepUntilOrFail(() => sprite.IsDone && atlas.IsDone && clip.IsDone && data.IsDone && texture.IsDone, "loads");

        Assert.Equal(16, sprite.GetAssetObject<Sprite>()!.Texture.Width);
        var green = atlas.GetAssetObject<SpriteAtlas>()!.GetSprite("btn_green")!;
        // The second sprite of the atlas must keep its own rectangle, starting 16 pixels in, and
        // not fall back to the whole texture.
        Assert.Equal(new Rect(16, 0, 16, 16), green.Rect);
        Assert.True(green.IsSliced);
        Assert.Equal(0.05f, clip.GetAssetObject<AudioClip>()!.Length, 3);
        Assert.Contains("你好", data.GetAssetObject<TextAsset>()!.Text);
        Assert.Equal(16, texture.GetAssetObject<Texture2D>()!.Height);
        // The atlas and the clip come from different stream bundles, so at least two streams must
        // have gone through the decryption service.
        Assert.True(decryption.StreamsOpened >= 2);
    }

    [Fact]
    public void Handles_count_references_and_the_last_release_unloads()
    {
        var package = _f.OfflinePackage();
        var first = package.LoadAssetAsync<Sprite>("icon_gold");
        // The second request for the same location gets its own handle but must share the loaded
        // asset, hence one loaded asset below.
        var second = package.LoadAssetAsync<Sprite>("icon_gold");
        var calls = 0;
        first.Completed += _ => calls++;
        _f.Host.StepUntilOrFail(() => first.IsDone && second.IsDone, "loads");
        // One more frame after the end shows that the completion is not raised again.
        _f.Host.Step();
        Assert.Equal(1, calls);
        first.Completed += _ => calls++;                 // late subscriber: called at once
        Assert.Equal(2, calls);
        var texture = first.GetAssetObject<Sprite>()!.Texture;
        Assert.Same(texture, second.GetAssetObject<Sprite>()!.Texture);
        Assert.Equal(1, package.LoadedAssetCount);

        // The count goes from two to one: this handle goes dead at once, while the texture and its
        // bundle stay for the other handle.
        first.Release();
        Assert.False(first.IsValid);
        Assert.Null(first.AssetObject);
        Assert.False(texture.IsDestroyed);
        Assert.Equal(1, package.LoadedBundleCount);

        // The count reaches zero, so the texture is destroyed and the bundle unloaded within this
        // call, without a host step.
        second.Release();
        Assert.True(texture.IsDestroyed);
        Assert.Equal(0, package.LoadedAssetCount);
        Assert.Equal(0, package.LoadedBundleCount);
        second.Release();                                // twice is harmless
    }

    [Fact]
    public void Failures_end_done_with_no_object_and_an_error()
    {
        var package = _f.OfflinePackage();
        var missing = package.LoadAssetAsync<Sprite>("no_such_asset");
        // The asset exists but is an image, so this failure comes from the requested type and not
        // from the lookup.
        var wrongType = package.LoadAssetAsync<AudioClip>("icon_gold");
        var view = package.LoadAssetAsync<SceneObject>("sample_config");
        var called = false;
        // The flag becomes true just if the callback runs and finds no object, so one assertion
        // covers both.
        missing.Completed += h => called = h.AssetObject == null;
        _f.Host.StepUntilOrFail(() => missing.IsDone && wrongType.IsDone && view.IsDone, "failed loads");
        _f.Host.Step();
        Assert.True(called);
        Assert.Equal(OperationStatus.Failed, missing.Status);
        Assert.Contains("no_such_asset", missing.LastError);
        Assert.Contains("cannot load as AudioClip", wrongType.LastError);
        // Instantiating from a failed handle yields null, so callers have to check the result.
        Assert.Null(view.InstantiateSync(null));
    }

    [Fact]
    public void Scrambled_bundle_without_decryption_or_with_memory_method_fails_clearly()
    {
        _f.PackSamples();
        // Puts the packed files in the built-in folder by hand, so that the package can be
        // initialised without a decryption service.
        AssetFixture.CopyFolder(_f.Temp.Combine("cdn", "StandaloneWindows64", "norvel"), Path.Combine(_f.Settings.BuiltinRoot, "DefaultPackage"));
        var package = AssetPackageManager.CreatePackage("DefaultPackage");
        var init = package.InitializeAsync(new OfflinePlayModeParameters());
        _f.Host.StepUntilOrFail(() => init.IsDone, "init");
        using var log = new LogCapture();
        var clip = package.LoadAssetAsync<AudioClip>("click");
        _f.Host.StepUntilOrFail(() => clip.IsDone, "load");
        Assert.Contains("no decryption service", clip.LastError);

        // The same package is initialised a second time, now with decryption, so the next failure
        // cannot come from a missing service.
        var init2 = package.InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = new TestDecryption() });
        _f.Host.StepUntilOrFail(() => init2.IsDone, "init again");
        package.Manifest!.FindBundle("sounds_cancel")!.LoadMethod = LoadMethod.Memory;
        // The load method was changed in the loaded manifest, not in the packed file, so it has to
        // be set after initialisation and before this load.
        var memory = package.LoadAssetAsync<AudioClip>("cancel");
        _f.Host.StepUntilOrFail(() => memory.IsDone, "memory load");
        Assert.Equal(OperationStatus.Failed, memory.Status);
    }

    [Fact]
    public void Synchronous_wait_completes_within_the_call_and_runs_the_callback()
    {
        var package = _f.OfflinePackage();
        var handle = package.LoadAssetAsync<SpriteAtlas>("common");
        var called = 0;
        handle.Completed += _ => called++;
        // No host step has run yet, so both the load and its callback must happen inside this
        // call.
        handle.WaitForAsyncComplete();
        Assert.True(handle.IsDone);
        Assert.Equal(1, called);
        Assert.NotNull(handle.GetAssetObject<SpriteAtlas>()!.GetSprite("btn_red"));
        // Later frames must not deliver the completion a second time.
        _f.Host.RunFrames(2);
        Assert.Equal(1, called);

        var raw = package.LoadRawFileSync("sample_config");
        Assert.Contains("Greeting", raw.GetRawFileText());
    }

    [Fact]
    public void Initialisation_errors_are_reported_not_thrown()
    {
        var offline = AssetPackageManager.CreatePackage("NoBuiltin");
        var init = offline.InitializeAsync(new OfflinePlayModeParameters());
        var host = AssetPackageManager.CreatePackage("NoRemote");
        // RemoteServices is left unset, which must end the operation with an error and not throw
        // from this call.
        var hostInit = host.InitializeAsync(new HostPlayModeParameters());
        _f.Host.StepUntilOrFail(() => init.IsDone && hostInit.IsDone, "init");
        Assert.Contains("no built-in manifest", init.Error);
        Assert.Contains("needs RemoteServices", hostInit.Error);
        // A failed initialisation does not free the name: the package stays registered, creating
        // it again throws, and the lookup returns the same instance.
        Assert.Throws<InvalidOperationException>(() => AssetPackageManager.CreatePackage("NoBuiltin"));
        Assert.Same(offline, AssetPackageManager.TryGetPackage("NoBuiltin"));
    }
}

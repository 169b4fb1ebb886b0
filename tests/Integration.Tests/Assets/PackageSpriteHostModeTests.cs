/*
 * Packs the sample content, patches it from the DevServer in host mode and checks that one image
 * can change between atlas and URL sprites. HostModePackage must finish first, since the atlas
 * index and the sprites are loaded from the package it prepares. The URL sprite fixture supplies
 * the server, the placeholder and the frame stepping.
 */
using Engine.Assets;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using PackTool.Build;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>Package sprites in host mode: the sample content packed by the pack tool and fetched from the DevServer.</summary>
public sealed class PackageSpriteHostModeTests : IDisposable
{
    private const string VERSION = "2024-01-01-0000";
    private readonly UrlSpriteFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void HostModePackage()
    {
        // Builds into the folder the fixture's server is already serving, so the package is
        // available without a restart.
        PackageBuilder.Build(new BuildOptions { ContentRoot = RepoPaths.Combine("samples", "Content"), OutputRoot = _f.Temp.Combine("content"), Version = VERSION }, TextWriter.Null);
        var package = AssetPackageManager.CreatePackage(PackageSettings.DEFAULT_PACKAGE);
        // The sprite calls below name no package, so the one just created is made the default.
        AssetPackageManager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = new SwitchableRemote(_f.Server.Url(PackageServerFixture.SERVER_PATH)),
            BuildinQueryServices = new BuiltinQueryServices(),
            DecryptionServices = new FsmInitialize.GameDecryptionServices(),
        });
        _f.Until(() => init.IsDone, "host-mode initialisation");
        var update = package.UpdatePackageManifestAsync(VERSION);
        _f.Until(() => update.IsDone, "manifest update");
        Assert.True(update.Status == OperationStatus.Succeeded, update.Error);
    }

    [Fact]
    public void Atlas_sprites_come_from_the_server_and_an_image_switches_between_package_and_url_pictures()
    {
        HostModePackage();
        var index = SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        _f.Until(() => index.IsDone, "the atlas index");
        Assert.Equal("common", AtlasInfoGroup.GetAtlasName("btn_green"));

        var image = UrlSpriteFixture.NewImage();
        image.SetSprite("btn_green");
        // Loading needs frames and none has been stepped yet, so the placeholder shows.
        Assert.Same(_f.Placeholder, image.OverrideSprite);
        _f.Until(() => image.OverrideSprite?.Name == "btn_green", "the atlas sprite");
        var atlasSprite = image.OverrideSprite;

        var url = _f.Avatar("host-mode");
        image.SetUrlSprite(url);
        Assert.Same(_f.Placeholder, image.OverrideSprite);
        _f.Until(() => image.OverrideSprite?.Name == url, "the avatar");

        // Back to the package sprite: from the cache at once; the URL loader gave its picture up.
        image.SetSprite("btn_green");
        // No frame is stepped after SetSprite; the same instance proves that nothing was loaded
        // again.
        Assert.Same(atlasSprite, image.OverrideSprite);
        // This image was the URL's only user, so its count falls from 1 to 0.
        Assert.Equal(0, WWWSprite.GetDownloader(url).RefCount);
    }
}

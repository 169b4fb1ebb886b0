using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using Engine.Scene.Models;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Templates;
using Game.BaseSystem;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>The asset system in editor simulation over a temp folder holding the sample's real "UIConfirm" view.</summary>
public static class ConfirmViewPackage
{
    public static void Start(GameHost host, TempDir dir)
    {
        Directory.CreateDirectory(dir.Combine("content"));
        File.WriteAllText(dir.Combine("content", "pack.json"), $$"""{ "Package": "DefaultPackage", "Groups": [ {{SampleViews.PACK_GROUPS}} ] }""");
        SampleViews.CopyTo(dir.Combine("content"), "UIConfirm");
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = dir.Combine("cache"), BuiltinRoot = dir.Combine("builtin") });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        var package = AssetPackageManager.CreatePackage("DefaultPackage");
        AssetPackageManager.SetDefaultPackage(package);
        EditorSimulateBuilder.ContentRoot = dir.Combine("content");
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild("DefaultPackage") });
        Assert.True(host.RunUntil(() => init.IsDone, 5_000_000, 0f), "package initialisation");
        Assert.Equal(OperationStatus.Succeeded, init.Status);
    }

    /// <summary>
    /// The services a confirm dialog needs on <paramref name="host"/>: bus, singleton host, tweens, pointer events,
    /// this package, and the window manager over a full-screen desktop.
    /// </summary>
    public static void StartWithWindowManager(GameHost host, TempDir dir)
    {
        EventBus.Initialize();
        SingletonHost.Initialize();
        TweenManager.Initialize();
        EventSystem.Install(host);
        Start(host, dir);
        var uiRoot = SceneObject.CreateUI("UIRoot");
        uiRoot.AddComponent<Canvas>();
        var desktop = SceneObject.CreateUI("Desktop", uiRoot.Transform);
        desktop.RectTransform!.StretchToParent();
        WindowManager.Initalize(desktop);
    }

    public static void Stop()
    {
        AssetPackageManager.Destroy();
        EditorSimulateBuilder.ContentRoot = null;
    }
}

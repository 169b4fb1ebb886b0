using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Core.Loop;
using Engine.Scene.Models;
using Engine.UI.Events;
using Engine.UI.Rendering;
using Engine.UI.Templates;

namespace WindowShots;

/// <summary>The sample content as the default package in editor simulation, over a scratch cache folder.</summary>
public static class SamplePackage
{
    public const string NAME = "DefaultPackage";

    /// <summary>
    /// Input, the UI renderer, the package and the game's own desktop: its UI camera draws the show layer only,
    /// which is what hides a window moved to the hide layer.
    /// </summary>
    public static void StartDesktop(ShotWindow window, string scratch)
    {
        EventSystem.Install(window.Host);
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        Start(window.Host, scratch);
        Game.BaseSystem.UIDesktop.Create();
    }

    public static void Start(GameHost host, string scratch)
    {
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = Path.Combine(scratch, "cache"), BuiltinRoot = Path.Combine(scratch, "builtin") });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        var package = AssetPackageManager.CreatePackage(NAME);
        AssetPackageManager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild(NAME) });
        host.RunUntil(() => init.IsDone, 5_000_000, 0f);
        if (init.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException("Package initialisation failed: " + init.Error);
        }
    }
}

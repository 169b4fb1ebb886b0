/*
 * Brings up the asset system for a benchmark and returns once the wait for package initialization
 * ends. The manager comes first, then the decoders, then the package, whose initialization
 * advances only while the host runs.
 */
using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Package;
using Engine.Core.Loop;
using Engine.Scene.Models;
using Engine.UI.Templates;

namespace Benchmarks;

/// <summary>The asset system in editor simulation over "content" in a folder (written beforehand), with "DefaultPackage" as the default package.</summary>
internal static class BenchPackage
{
    public static void Start(GameHost host, string dir)
    {
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = Path.Combine(dir, "cache"), BuiltinRoot = Path.Combine(dir, "builtin") });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        var package = AssetPackageManager.CreatePackage("DefaultPackage");
        AssetPackageManager.SetDefaultPackage(package);
        // Set before SimulateBuild on the next line, which is given just the package name and no
        // folder.
        EditorSimulateBuilder.ContentRoot = Path.Combine(dir, "content");
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild("DefaultPackage") });
        host.RunUntil(() => init.IsDone, 5_000_000, 0f);
    }
}

using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Core.Loop;
using Engine.Scene.Models;
using Engine.UI.Templates;
using TestSupport;

namespace GameScript.Base.Tests;

/// <summary>
/// The asset system in editor simulation over a temp folder's "content" (its pack.json and files written
/// beforehand), with "DefaultPackage" as the default package and view templates decoded to objects.
/// </summary>
public static class SimulatedPackage
{
    public static void Start(GameHost host, TempDir dir)
    {
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = dir.Combine("cache"), BuiltinRoot = dir.Combine("builtin") });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        var package = AssetPackageManager.CreatePackage("DefaultPackage");
        AssetPackageManager.SetDefaultPackage(package);
        EditorSimulateBuilder.ContentRoot = dir.Combine("content");
        var manifest = EditorSimulateBuilder.SimulateBuild("DefaultPackage");
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = manifest });
        WaitFor(host, () => init.IsDone, "package initialisation");
        Assert.Equal(OperationStatus.Succeeded, init.Status);
    }

    public static void Stop()
    {
        AssetPackageManager.Destroy();
        EditorSimulateBuilder.ContentRoot = null;
    }

    /// <summary>
    /// Steps frames without advancing the clock until <paramref name="condition"/> holds: loads finish on worker
    /// threads and reach the main thread through the host's queue, so only the frame count is unknown.
    /// </summary>
    public static void WaitFor(GameHost host, Func<bool> condition, string what) =>
        Assert.True(host.RunUntil(condition, 5_000_000, 0f), what + " did not finish");
}

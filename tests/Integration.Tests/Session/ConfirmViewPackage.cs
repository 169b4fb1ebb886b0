using Engine.Assets;
using Engine.Core;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>The asset system in editor simulation over a temp folder holding the sample's real "UIConfirm" view.</summary>
public static class ConfirmViewPackage
{
    /// <param name="views">The sample views to copy besides "UIConfirm".</param>
    public static void Start(GameHost host, TempDir dir, params string[] views)
    {
        var viewFolder = dir.Combine("content", "Views");
        Directory.CreateDirectory(viewFolder);
        File.WriteAllText(dir.Combine("content", "pack.json"), """
            { "Package": "DefaultPackage", "Groups": [ { "Name": "views", "Folder": "Views", "Pattern": "*.view.json", "Type": "SceneObject", "Packing": "Together" } ] }
            """);
        foreach (var view in views.Prepend("UIConfirm"))
        {
            File.Copy(RepoPaths.Combine("samples", "Content", "Views", view + ".view.json"), Path.Combine(viewFolder, view + ".view.json"));
        }
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = dir.Combine("cache"), BuiltinRoot = dir.Combine("builtin") });
        var package = AssetPackageManager.CreatePackage("DefaultPackage");
        AssetPackageManager.SetDefaultPackage(package);
        EditorSimulateBuilder.ContentRoot = dir.Combine("content");
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild("DefaultPackage") });
        Assert.True(host.RunUntil(() => init.IsDone, 5_000_000, 0f), "package initialisation");
        Assert.Equal(OperationStatus.Succeeded, init.Status);
    }

    public static void Stop()
    {
        AssetPackageManager.Destroy();
        EditorSimulateBuilder.ContentRoot = null;
    }
}

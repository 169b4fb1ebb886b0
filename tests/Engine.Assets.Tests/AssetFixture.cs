using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Core.Loop;
using Engine.Scene.Models;
using Engine.UI.Templates;
using PackTool.Build;
using TestSupport;

namespace Engine.Assets.Tests;

/// <summary>A headless host with the asset manager over temp cache and built-in folders; packs samples/Content on demand.</summary>
public sealed class AssetFixture : IDisposable
{
    public const string VERSION = "2024-01-01-0000";

    public AssetFixture()
    {
        Host = new GameHost();
        Settings = new AssetSettings { CacheRoot = Temp.Combine("cache"), BuiltinRoot = Temp.Combine("builtin") };
        AssetPackageManager.Initialize(Host, Settings);
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        AssetPackageManager.SetOperationTimeSlice(30);
    }

    public TempDir Temp { get; } = new("assets");

    public GameHost Host { get; }

    public AssetSettings Settings { get; }

    public static string SampleContent => RepoPaths.Combine("samples", "Content");

    /// <summary>Packs the sample content into the built-in folder (every group) and a content-server folder.</summary>
    public BuildSummary PackSamples(string? content = null)
    {
        return PackageBuilder.Build(new BuildOptions
        {
            ContentRoot = content ?? SampleContent,
            OutputRoot = Temp.Combine("cdn"),
            BuiltinRoot = Temp.Combine("builtin-all"),
            Version = VERSION,
        }, TextWriter.Null);
    }

    /// <summary>An offline package over a built-in folder holding every file of the sample content (or of <paramref name="content"/>).</summary>
    public ResourcePackage OfflinePackage(IDecryptionServices? decryption = null, string? content = null)
    {
        PackSamples(content);
        // The whole server folder ships built in for the offline case.
        CopyFolder(Temp.Combine("cdn", "StandaloneWindows64", "norvel"), Path.Combine(Settings.BuiltinRoot, "DefaultPackage"));
        var package = AssetPackageManager.CreatePackage("DefaultPackage");
        var init = package.InitializeAsync(new OfflinePlayModeParameters { DecryptionServices = decryption ?? new TestDecryption() });
        Host.StepUntilOrFail(() => init.IsDone, "offline initialisation");
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        return package;
    }

    /// <summary>A copy of the sample content (in this fixture's temp folder) with extra view templates, by name.</summary>
    public string SampleContentWithViews(params (string Name, string Json)[] views)
    {
        var content = Temp.Combine("content");
        // Subfolders too: the game's views and the shared parts every view uses, or the build refuses the views.
        foreach (var file in Directory.EnumerateFiles(SampleContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(SampleContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        File.Copy(Path.Combine(SampleContent, "pack.json"), Path.Combine(content, "pack.json"), overwrite: true);
        foreach (var (name, json) in views)
        {
            File.WriteAllText(Path.Combine(content, "Views", name + ".view.json"), json);
        }
        return content;
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }

    public void Dispose()
    {
        AssetPackageManager.Destroy();
        Host.Dispose();
        Temp.Dispose();
    }
}

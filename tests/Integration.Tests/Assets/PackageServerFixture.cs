/*
 * Builds a package of seeded random files and drives the client through patching it from a server.
 * The constructor writes the content and its pack.json, then starts a headless host and the static
 * asset manager over empty temp folders. A test calls Build, starts a server over CdnRoot, and
 * then calls InitAndUpdate before Download or CachedFiles, because those two use the package that
 * InitAndUpdate creates. Operations move on as the host is stepped, so the helpers step it until
 * each one reports its end.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Assets.Download;
using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Core.Loop;
using Engine.Scene.Models;
using Engine.UI.Templates;
using PackTool.Build;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>
/// A generated package of raw files built with the pack tool into a content-server folder, a headless
/// host with the asset manager over a temp cache, and helpers to run the patch steps against a server.
/// </summary>
public sealed class PackageServerFixture : IDisposable
{
    public const string PACKAGE = "DefaultPackage";
    /// <summary>
    /// The URL form of the two folders that ServerFolder appends to CdnRoot; the two must stay
    /// equal for a server rooted at CdnRoot.
    /// </summary>
    public const string SERVER_PATH = "StandaloneWindows64/norvel";

    public PackageServerFixture(int files = 24, int seed = 1)
    {
        Content = Temp.Combine("content");
        Directory.CreateDirectory(Path.Combine(Content, "Blobs"));
        // One group takes each .bin file in Blobs as a raw file that is loaded as a stream, which
        // is the path XorDecryption serves.
        File.WriteAllText(Path.Combine(Content, "pack.json"), JsonSerializer.Serialize(new
        {
            Package = PACKAGE,
            Groups = new[] { new { Name = "blobs", Folder = "Blobs", Pattern = "*.bin", Type = "RawFile", Raw = true, KeepExtension = true, LoadMethod = "Stream" } },
        }));
        // Sizes and contents come from this one generator in turn, so the same seed and count give
        // the same files. Sizes run from 20,000 to 199,999 bytes.
        var random = new Random(seed);
        for (var i = 0; i < files; i++)
        {
            var bytes = new byte[random.Next(20_000, 200_000)];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(Content, "Blobs", $"blob{i:D3}.bin"), bytes);
        }
        Host = new GameHost();
        // Both roots lie in this fixture's own temp folder, so no bundle cached by another test
        // can be found.
        AssetPackageManager.Initialize(Host, new AssetSettings { CacheRoot = Temp.Combine("cache"), BuiltinRoot = Temp.Combine("builtin") });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        AssetPackageManager.SetOperationTimeSlice(30);
    }

    public TempDir Temp { get; } = new("pkgsrv");

    public string Content { get; }

    public string CdnRoot => Temp.Combine("cdn");

    public string ServerFolder => Path.Combine(CdnRoot, "StandaloneWindows64", "norvel");

    public GameHost Host { get; }

    /// <summary>
    /// Null until InitAndUpdate has run.
    /// </summary>
    public ResourcePackage? Package { get; private set; }

    public BuildSummary Build(string version) =>
        PackageBuilder.Build(new BuildOptions { ContentRoot = Content, OutputRoot = CdnRoot, Version = version }, TextWriter.Null);

    /// <summary>
    /// Reads the manifest from disk, not through the server, so tests can hold the client's result
    /// against what was built.
    /// </summary>
    public PackageManifest ReadServerManifest(string version) =>
        ManifestSerializer.ReadFile(Path.Combine(ServerFolder, PackageFiles.ManifestFileName(PACKAGE, version)));

    /// <summary>Initialises host mode against <paramref name="remote"/> and updates the manifest to <paramref name="version"/>.</summary>
    public UpdatePackageManifestOperation InitAndUpdate(IRemoteServices remote, string version)
    {
        // A second call keeps the package and runs initialisation and update on it again, for
        // example for a newer version.
        Package ??= AssetPackageManager.CreatePackage(PACKAGE);
        var init = Package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = remote,
            BuildinQueryServices = new BuiltinQueryServices(),
            DecryptionServices = new XorDecryption(),
        });
        Host.StepUntilOrFail(() => init.IsDone, "initialisation");
        // A failed initialisation ends the test here, while the update is returned with whatever
        // status it has, so a test can also expect it to fail.
        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        var update = Package.UpdatePackageManifestAsync(version, autoSaveVersion: true, timeoutSeconds: 20);
        Host.StepUntilOrFail(() => update.IsDone, "manifest update");
        return update;
    }

    public DownloadRun Download(int concurrency, int retries, int timeoutSeconds = 10, Action<ResourceDownloaderOperation>? beforeBegin = null)
    {
        var downloader = Package!.CreateResourceDownloader(concurrency, retries, timeoutSeconds);
        var run = new DownloadRun(downloader);
        // Runs before the start, so a test can attach to the downloader without missing an early
        // event.
        beforeBegin?.Invoke(downloader);
        downloader.BeginDownload();
        // Over is null while the download runs. Failure ends the wait as well as success, so the
        // caller has to check the value.
        Host.StepUntilOrFail(() => run.Over != null, "download end", 120);
        return run;
    }

    /// <summary>
    /// Sorted names without folders, ready to compare with a sorted manifest; empty while the
    /// bundles folder does not exist yet.
    /// </summary>
    public string[] CachedFiles() =>
        Directory.Exists(Package!.Storage.BundlesFolder) ? Directory.GetFiles(Package.Storage.BundlesFolder).Select(p => Path.GetFileName(p)).Order().ToArray() : [];

    public void Dispose()
    {
        // The manager was initialised on the host and caches below Temp, so it goes first and the
        // folder last.
        AssetPackageManager.Destroy();
        Host.Dispose();
        Temp.Dispose();
    }

    /// <summary>The client's stream decryption for the tests' XOR-scrambled raw files.</summary>
    private sealed class XorDecryption : IDecryptionServices
    {
        public ulong LoadFromFileOffset(DecryptFileInfo fileInfo) => BundleScrambling.FILE_OFFSET;

        public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException();

        /// <summary>
        /// The key, like the file offset above, comes from BundleScrambling; a stream opened with
        /// another key would yield wrong bytes.
        /// </summary>
        public Stream LoadFromStream(DecryptFileInfo fileInfo) =>
            new XorFileStream(fileInfo.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, BundleScrambling.DEFAULT_XOR_KEY);

        public uint GetManagedReadBufferSize() => 1024;
    }
}

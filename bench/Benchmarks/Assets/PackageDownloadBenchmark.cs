using System.Diagnostics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Core.Loop;
using PackTool.Build;
using TestSupport;

namespace Benchmarks.Assets;

/// <summary>
/// Downloading a package from the DevServer with the downloader (10 at a time, verified, flushed, renamed
/// into the cache) against curl --parallel --parallel-max 10 of the same files followed by a sync of those
/// files (baseline: the same bytes made as durable as the downloader makes them). Goals (downloader time /
/// baseline time): at most 1.1 for 200 small files, at most 1.05 for 4 files of 64 MiB. The downloader runs
/// twice: frames back to back, and frames at the client's 60 per second (what a player's patch takes: the end is
/// seen in a frame). Plain curl, without the sync, is shown beside them.
/// </summary>
public class PackageDownloadBenchmark
{
    public const string SMALL_FILES = "200 x 8-120 KB";
    public const string LARGE_FILES = "4 x 64 MiB";
    private const string VERSION = "2024-01-01-0000";
    private const int CLIENT_FRAME_RATE = 60;
    private TempDir _temp = null!;
    private DevServerProcess _server = null!;
    private GameHost _host = null!;
    private ResourcePackage _package = null!;
    private string _curlConfig = "";
    private string _curlOut = "";
    private string[] _curlFiles = [];

    [Params(SMALL_FILES, LARGE_FILES)]
    public string Files { get; set; } = SMALL_FILES;

    /// <summary>
    /// Random.Next excludes its upper bound, so the range 64 &lt;&lt; 20 to (64 &lt;&lt; 20) + 1
    /// always yields exactly 67,108,864 bytes, while small files vary from 8,000 to 119,999.
    /// </summary>
    private (int Count, int MinSize, int MaxSize) Shape => Files == LARGE_FILES ? (4, 64 << 20, (64 << 20) + 1) : (200, 8_000, 120_000);

    [GlobalSetup]
    public void Setup()
    {
        _temp = new TempDir("dlbench");
        var content = _temp.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "Blobs"));
        File.WriteAllText(Path.Combine(content, "pack.json"), JsonSerializer.Serialize(new
        {
            Package = "DefaultPackage",
            Groups = new[] { new { Name = "blobs", Folder = "Blobs", Pattern = "*.bin", Type = "RawFile", Raw = true, KeepExtension = true } },
        }));
        var random = new Random(5);
        var (count, minSize, maxSize) = Shape;
        for (var i = 0; i < count; i++)
        {
            var bytes = new byte[random.Next(minSize, maxSize)];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(content, "Blobs", $"b{i:D3}.bin"), bytes);
        }
        PackageBuilder.Build(new BuildOptions { ContentRoot = content, OutputRoot = _temp.Combine("cdn"), Version = VERSION }, TextWriter.Null);
        _server = DevServerProcess.StartContent(_temp.Combine("cdn"));
        var baseUrl = _server.Url("StandaloneWindows64/norvel");

        _host = new GameHost(clock: new RealClock());
        AssetPackageManager.Initialize(_host, new AssetSettings { CacheRoot = _temp.Combine("cache"), BuiltinRoot = _temp.Combine("builtin") });
        AssetPackageManager.SetOperationTimeSlice(30);
        _package = AssetPackageManager.CreatePackage("DefaultPackage");
        Pump(_package.InitializeAsync(new HostPlayModeParameters { RemoteServices = new UrlRemoteServices(baseUrl), BuildinQueryServices = new BuiltinQueryServices() }));
        Pump(_package.UpdatePackageManifestAsync(VERSION));

        _curlOut = _temp.Combine("curl");
        var config = new StringBuilder();
        // The manifest, not the content folder, says what is downloaded: the pack tool adds its generated bundle.
        _curlFiles = _package.Manifest!.Bundles.Select(b => Path.Combine(_curlOut, b.FileName)).ToArray();
        foreach (var b in _package.Manifest.Bundles)
        {
            config.Append("url = \"").Append(baseUrl).Append('/').Append(b.FileName).AppendLine("\"");
            config.Append("output = \"").Append(Path.Combine(_curlOut, b.FileName)).AppendLine("\"");
        }
        _curlConfig = _temp.Combine("curl.cfg");
        File.WriteAllText(_curlConfig, config.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetPackageManager.Destroy();
        // The temp folder goes last because the server serves content out of it.
        _host.Dispose();
        _server.Dispose();
        _temp.Dispose();
    }

    [IterationSetup]
    public void FreshFolders()
    {
        foreach (var dir in new[] { _package.Storage.BundlesFolder, _package.Storage.TempFolder, _curlOut })
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
        // Only curl's folder is recreated here, since its config names output paths directly
        // inside it.
        Directory.CreateDirectory(_curlOut);
    }

    [Benchmark]
    public int CurlParallel() => Run("curl", "--parallel", "--parallel-max", "10", "-s", "-f", "-K", _curlConfig);

    [Benchmark(Baseline = true)]
    public int CurlParallelThenSync()
    {
        CurlParallel();
        // coreutils sync with file arguments fsyncs each of them.
        return Run("sync", _curlFiles);
    }

    [Benchmark]
    public int Downloader() => Download(Pump);

    [Benchmark]
    public int DownloaderAt60Fps() => Download(op =>
    {
        // Frames start on a fixed schedule, as the client's do.
        var pace = Stopwatch.StartNew();
        var next = 0.0;
        while (!op.IsDone)
        {
            _host.RunFrame();
            next += 1.0 / CLIENT_FRAME_RATE;
            var remaining = next - pace.Elapsed.TotalSeconds;
            if (remaining > 0)
            {
                FramePacer.Wait(TimeSpan.FromSeconds(remaining));
            }
        }
        if (op.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException(op.Error);
        }
    });

    private int Download(Action<AsyncOperationBase> pump)
    {
        var downloader = _package.CreateResourceDownloader(10, 0);
        var expected = _package.Manifest!.Bundles.Count;
        downloader.BeginDownload();
        pump(downloader);
        return downloader.Status == OperationStatus.Succeeded && downloader.CurrentDownloadCount == expected
            ? 0
            : throw new InvalidOperationException($"downloaded {downloader.CurrentDownloadCount} of {expected}: {downloader.Error}");
    }

    private static int Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode == 0 ? 0 : throw new InvalidOperationException($"{program} failed with {process.ExitCode}");
    }

    private void Pump(AsyncOperationBase op)
    {
        // Running a frame is what moves the operation on; the yield gives other threads a chance
        // between frames.
        while (!op.IsDone)
        {
            _host.RunFrame();
            Thread.Yield();
        }
        if (op.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException(op.Error);
        }
    }
}

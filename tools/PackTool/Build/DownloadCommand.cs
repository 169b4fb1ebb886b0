using Engine.Assets;
using Engine.Core;

namespace PackTool.Build;

/// <summary>
/// "download": a headless client that fills a package cache from a content server (host mode, no
/// built-in files): manifest update to the version, then a downloader of every missing file.
/// </summary>
public static class DownloadCommand
{
    public static int Run(string[] args)
    {
        var o = CommandLine.Parse(args, "remote", "cache", "version", "package", "concurrency", "retries");
        CommandLine.Require(o, "remote");
        CommandLine.Require(o, "cache");
        CommandLine.Require(o, "version");
        var concurrency = CommandLine.Int(o, "concurrency", 10, min: 1);
        var retries = CommandLine.Int(o, "retries", 3, min: 0);
        using var host = new GameHost(clock: new RealClock());
        var empty = Path.Combine(o["cache"], ".no-builtin");
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = o["cache"], BuiltinRoot = empty });
        var package = AssetPackageManager.CreatePackage(o.GetValueOrDefault("package") ?? "DefaultPackage");
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = new UrlRemoteServices(o["remote"]),
            BuildinQueryServices = new BuiltinQueryServices(),
        });
        if (!Pump(host, init))
        {
            return 1;
        }
        var update = package.UpdatePackageManifestAsync(o["version"]);
        if (!Pump(host, update))
        {
            return 1;
        }
        var downloader = package.CreateResourceDownloader(concurrency, retries);
        Console.WriteLine($"files {downloader.TotalDownloadCount} bytes {downloader.TotalDownloadBytes}");
        downloader.OnDownloadErrorCallback = (file, error, _) => Console.Error.WriteLine($"failed {file}: {error}");
        downloader.OnDownloadProgressCallback = (total, current, totalBytes, currentBytes) => Console.WriteLine($"progress {current}/{total} {currentBytes}/{totalBytes}");
        downloader.BeginDownload();
        return Pump(host, downloader) ? 0 : 1;
    }

    private static bool Pump(GameHost host, AsyncOperationBase op)
    {
        while (!op.IsDone)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        // One more frame delivers the completion callbacks.
        host.RunFrame();
        if (op.Status != OperationStatus.Succeeded)
        {
            Console.Error.WriteLine($"{op.GetType().Name} failed: {op.Error}");
            return false;
        }
        return true;
    }
}

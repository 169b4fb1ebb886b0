/*
 * Fills a package cache by driving the engine's asset client from the console. Run creates a
 * GameHost and a package, then takes three operations in a fixed order: initialize, update the
 * manifest to the given version, download. Each goes through Pump, which runs host frames until
 * the operation is done, and the first failure ends the run with exit code 1. Totals, progress and
 * errors go to the console.
 */
using System.CommandLine;
using CommandLineSupport;
using Engine.Assets;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Core.Loop;
using Engine.Core.Platform;

namespace PackTool.Build;

/// <summary>
/// "download": a headless client that fills a package cache from a content server (host mode, no
/// built-in files): manifest update to the version, then a downloader of every missing file.
/// </summary>
public static class DownloadCommand
{
    public static Command Create()
    {
        // The first callback accepts or rejects the text, the second words the rejection, so Run
        // receives only an HTTP or HTTPS URL.
        var remote = CommandLines.Parsed("--remote", "URL", "content-server folder URL, e.g. http://127.0.0.1:8600/StandaloneWindows64/norvel",
            static url => HttpUrl.IsHttp(url) ? url : null,
            static url => $"--remote needs an http:// or https:// URL of the content-server folder, e.g. http://127.0.0.1:8600/StandaloneWindows64/norvel, got '{url}'")
            .Required();
        var cache = CommandLines.Text("--cache", "DIR", "package cache folder").Required();
        var version = CommandLines.Text("--version", "VER", "package version to update to").Required();
        var package = CommandLines.Text("--package", "NAME", "package name (default: DefaultPackage)");
        var concurrency = CommandLines.WholeNumber("--concurrency", "N", "downloads at once (default: 10)", 1,
            static text => $"--concurrency must be a whole number of at least 1, got '{text}'");
        var retries = CommandLines.WholeNumber("--retries", "N", "retries per file (default: 3)", 0,
            static text => $"--retries must be a whole number of at least 0, got '{text}'");
        var command = new Command("download", "fill a package cache from a content server, as a headless client would")
        {
            remote, cache, version, package, concurrency, retries,
        };
        // Defaults for the optional values are applied here and also stand in the help texts
        // above; keep the two in step. Zero retries is a valid value and is not replaced by 3,
        // because only a null falls back.
        command.SetAction(r => Run(r.GetValue(remote)!, r.GetValue(cache)!, r.GetValue(version)!, r.GetValue(package) ?? "DefaultPackage",
            r.GetNumber(concurrency) ?? 10, r.GetNumber(retries) ?? 3));
        return command;
    }

    /// <summary>
    /// Returns 0 once the downloader has succeeded, otherwise 1. The host lives until this method
    /// returns, since each step needs its frames.
    /// </summary>
    public static int Run(string remote, string cacheRoot, string version, string packageName, int concurrency, int retries)
    {
        using var host = new GameHost(clock: new RealClock());
        // The settings get a built-in folder inside the cache root that this command does not
        // fill, so files are to come from the remote.
        var empty = Path.Combine(cacheRoot, ".no-builtin");
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = cacheRoot, BuiltinRoot = empty });
        var package = AssetPackageManager.CreatePackage(packageName);
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            RemoteServices = new UrlRemoteServices(remote),
            BuildinQueryServices = new BuiltinQueryServices(),
        });
        if (!Pump(host, init))
        {
            return 1;
        }
        var update = package.UpdatePackageManifestAsync(version);
        if (!Pump(host, update))
        {
            return 1;
        }
        // Created only after the manifest update, because the version's file list decides what is
        // missing from the cache.
        var downloader = package.CreateResourceDownloader(concurrency, retries);
        Console.WriteLine($"files {downloader.TotalDownloadCount} bytes {downloader.TotalDownloadBytes}");
        // Both callbacks are attached before BeginDownload so that no early report is lost.
        downloader.OnDownloadErrorCallback = (file, error, _) => Console.Error.WriteLine($"failed {file}: {error}");
        downloader.OnDownloadProgressCallback = (total, current, totalBytes, currentBytes) => Console.WriteLine($"progress {current}/{total} {currentBytes}/{totalBytes}");
        downloader.BeginDownload();
        return Pump(host, downloader) ? 0 : 1;
    }

    /// <summary>
    /// Blocks the calling thread until the operation is done; true only when it succeeded,
    /// otherwise its type and error go to the error console.
    /// </summary>
    private static bool Pump(GameHost host, AsyncOperationBase op)
    {
        while (!op.IsDone)
        {
            host.RunFrame();
            // A short pause between frames keeps the wait from using a whole processor core.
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

/*
 * Runs the package downloader end to end over HTTP and checks what it fetches, what it reports and
 * what it leaves in the cache. xUnit creates a new instance per test, so each starts from a newly
 * built V1 and its own server process. A test usually points the package at the server with
 * InitAndUpdate, sets faults, runs a download, then compares the server's request statistics and
 * the cache folder with the manifest read from the server folder. ResetStats comes in where
 * earlier traffic would blur those counts, and ClearFaults before a second run that has to
 * succeed.
 */
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Assets.Download;
using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>The downloader against the real DevServer on loopback.</summary>
public sealed class ContentDownloadTests : IDisposable
{
    private const string V1 = "2024-01-01-0000";
    private readonly PackageServerFixture _f = new();
    /// <summary>
    /// Not readonly: the killed-server test puts a second process here, and Dispose then ends that
    /// one.
    /// </summary>
    private DevServerProcess _server;
    /// <summary>
    /// The package goes on using this object, so setting its BaseUrl moves later downloads to
    /// another server without initialising again.
    /// </summary>
    private readonly SwitchableRemote _remote;

    public ContentDownloadTests()
    {
        _f.Build(V1);
        _server = DevServerProcess.StartContent(_f.CdnRoot);
        _remote = new SwitchableRemote(_server.Url(PackageServerFixture.SERVER_PATH));
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// A file with no entry in the statistics was not requested, which counts as 0 rather than as
    /// an error.
    /// </summary>
    private static int Requests(JsonElement stats, string file) =>
        stats.GetProperty("files").TryGetProperty($"{PackageServerFixture.SERVER_PATH}/{file}", out var s) ? s.GetProperty("requests").GetInt32() : 0;

    /// <summary>
    /// Unlike Requests this throws for a file without an entry, so a file that was not requested
    /// cannot pass for one fetched without a range.
    /// </summary>
    private static string[] Ranges(JsonElement stats, string file) =>
        stats.GetProperty("files").GetProperty($"{PackageServerFixture.SERVER_PATH}/{file}").GetProperty("ranges").EnumerateArray().Select(r => r.GetString()!).ToArray();

    [Fact]
    public void Fresh_cache_downloads_exactly_the_missing_files_within_the_concurrency_and_a_second_run_nothing()
    {
        var manifest = _f.ReadServerManifest(V1);
        Assert.Equal(OperationStatus.Succeeded, _f.InitAndUpdate(_remote, V1).Status);
        _server.ResetStats();
        _server.SetFaults(new { Path = "*", BytesPerSecond = 2_000_000 });   // slow enough that transfers overlap

        var run = _f.Download(concurrency: 3, retries: 0);
        Assert.True(run.Over, string.Join("; ", run.Errors));
        Assert.Equal(manifest.Bundles.Count, run.Downloader.TotalDownloadCount);
        Assert.Equal(manifest.Bundles.Sum(b => b.Size), run.Downloader.TotalDownloadBytes);
        // The last progress report has to reach the totals exactly, in files and in bytes.
        Assert.Equal((manifest.Bundles.Count, manifest.Bundles.Sum(b => b.Size)), run.Progress[^1]);
        Assert.Equal(manifest.Bundles.Select(b => b.FileName).Order(), _f.CachedFiles());

        var stats = _server.Stats();
        Assert.All(manifest.Bundles, b => Assert.Equal(1, Requests(stats, b.FileName)));
        // The upper bound is the concurrency limit; the lower bound shows that transfers really
        // overlapped, which one-at-a-time downloading would fail.
        Assert.InRange(stats.GetProperty("maxInFlight").GetInt32(), 2, 3);

        // Everything loads from the cache, unscrambled.
        var raw = _f.Package!.LoadRawFileAsync("blob000.bin");
        _f.Host.StepUntilOrFail(() => raw.IsDone, "load");
        Assert.Equal(File.ReadAllBytes(Path.Combine(_f.Content, "Blobs", "blob000.bin")), raw.GetRawFileData());

        _server.ResetStats();
        // Creating the downloader is enough: it works out the missing files from the manifest and
        // the cache at once, so the count is known without BeginDownload and without a request.
        var second = _f.Package!.CreateResourceDownloader(3, 0);
        Assert.Equal(0, second.TotalDownloadCount);
        Assert.Empty(_server.Stats().GetProperty("files").EnumerateObject());
    }

    [Fact]
    public void A_cached_file_broken_after_its_check_is_checked_again_and_fetched_before_it_loads()
    {
        _f.InitAndUpdate(_remote, V1);
        Assert.True(_f.Download(concurrency: 4, retries: 0).Over);
        var entry = _f.Package!.Manifest!.FindAsset("blob003.bin")!;
        var bundle = _f.Package.Manifest.FindBundle(entry.Bundle)!;
        var cached = _f.Package.Storage.CachedBundlePath(bundle);
        var bytes = File.ReadAllBytes(cached);
        // Flips a single bit and keeps the length, so a comparison of sizes alone would not notice
        // the damage; only the content hash does.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(cached, bytes);

        var raw = _f.Package.LoadRawFileAsync("blob003.bin");
        _f.Host.StepUntilOrFail(() => raw.IsDone, "load");

        Assert.Equal(File.ReadAllBytes(Path.Combine(_f.Content, "Blobs", "blob003.bin")), raw.GetRawFileData());
        // The load must also repair the cache: the file on disk has the manifest's hash again, not
        // just the bytes handed to the caller.
        Assert.Equal(bundle.Hash, PackageFiles.Sha256Hex(File.ReadAllBytes(cached)));
    }

    [Fact]
    public void Injected_failures_are_retried_and_then_reported_per_file()
    {
        var manifest = _f.ReadServerManifest(V1);
        _f.InitAndUpdate(_remote, V1);
        var flaky = manifest.Bundles[0].FileName;
        var gone = manifest.Bundles[1].FileName;
        var broken = manifest.Bundles[2].FileName;
        _server.ResetStats();
        _server.SetFaults(
            new { Path = $"{PackageServerFixture.SERVER_PATH}/{flaky}", FailFirst = 2, Status = 500 },
            new { Path = $"{PackageServerFixture.SERVER_PATH}/{gone}", Status = 404 },
            new { Path = $"{PackageServerFixture.SERVER_PATH}/{broken}", Status = 500 });

        // Three retries mean at most four tries per file. The flaky file fails twice and succeeds
        // on the third request; the 404 file uses up all four.
        var run = _f.Download(concurrency: 4, retries: 3);

        Assert.False(run.Over);
        Assert.Equal(OperationStatus.Failed, run.Downloader.Status);
        // Both sides are sorted because the order in which parallel transfers give up is not
        // fixed.
        Assert.Equal(new[] { broken, gone }.Order(), run.Errors.Select(e => e.File).Order());
        Assert.Contains("HTTP 404", run.Errors.Single(e => e.File == gone).Error);
        Assert.Contains("HTTP 500", run.Errors.Single(e => e.File == broken).Error);
        Assert.All(run.Errors, e => Assert.Equal(FailureKind.Network, e.Kind));
        var stats = _server.Stats();
        Assert.Equal(3, Requests(stats, flaky));
        Assert.Equal(4, Requests(stats, gone));
        Assert.Contains(flaky, _f.CachedFiles());
        Assert.DoesNotContain(gone, _f.CachedFiles());
        // Files that fail for good do not stop the others: all but the two bad ones are finished
        // and counted.
        Assert.Equal(manifest.Bundles.Count - 2, run.Downloader.CurrentDownloadCount);

        // A fresh downloader after the failure fetches only what is still missing.
        _server.ClearFaults();
        var retry = _f.Download(concurrency: 4, retries: 0);
        Assert.True(retry.Over);
        Assert.Equal(2, retry.Downloader.TotalDownloadCount);
    }

    [Fact]
    public void Truncated_or_corrupted_files_are_never_counted_as_cached()
    {
        var manifest = _f.ReadServerManifest(V1);
        _f.InitAndUpdate(_remote, V1);
        var shortFile = manifest.Bundles[0];
        var corrupt = manifest.Bundles[1];
        // Two kinds of damage caught by different checks: the truncated file has the wrong size,
        // while the corrupted one is only found out by its hash. Both are reported as Integrity,
        // not Network.
        _server.SetFaults(
            new { Path = $"{PackageServerFixture.SERVER_PATH}/{shortFile.FileName}", TruncateAt = shortFile.Size / 2 },
            new { Path = $"{PackageServerFixture.SERVER_PATH}/{corrupt.FileName}", Corrupt = true });

        var run = _f.Download(concurrency: 4, retries: 1);

        Assert.False(run.Over);
        Assert.Contains("the manifest says", run.Errors.Single(e => e.File == shortFile.FileName).Error);
        Assert.Contains("hash mismatch", run.Errors.Single(e => e.File == corrupt.FileName).Error);
        Assert.All(run.Errors, e => Assert.Equal(FailureKind.Integrity, e.Kind));
        Assert.DoesNotContain(shortFile.FileName, _f.CachedFiles());
        Assert.DoesNotContain(corrupt.FileName, _f.CachedFiles());
        // A part with wrong content must not stay behind, or a later download would resume on top
        // of bad bytes.
        Assert.False(File.Exists(_f.Package!.Storage.TempBundlePath(corrupt)));
        Assert.Equal(2, _f.Package.CreateResourceDownloader(4, 0).TotalDownloadCount);
    }

    [Fact]
    public void A_manifest_that_every_try_contradicts_is_dropped_from_the_cache_and_fetched_again_once_fixed()
    {
        var manifestPath = Path.Combine(_f.ServerFolder, PackageFiles.ManifestFileName(PackageServerFixture.PACKAGE, V1));
        var hashPath = Path.Combine(_f.ServerFolder, PackageFiles.HashFileName(PackageServerFixture.PACKAGE, V1));
        var (goodManifest, goodHash) = (File.ReadAllBytes(manifestPath), File.ReadAllText(hashPath));
        // A publishing mistake: the manifest gives one file a wrong size.
        var wrong = _f.ReadServerManifest(V1);
        var victim = wrong.Bundles[0];
        // Only the size in the manifest changes; the bundle on the server stays intact, so each
        // try receives a good file that the manifest contradicts.
        victim.Size += 7;
        var wrongBytes = ManifestSerializer.Serialize(wrong);
        File.WriteAllBytes(manifestPath, wrongBytes);
        // The hash file has to match the altered manifest, so that the update accepts it and the
        // contradiction shows up only during the download.
        File.WriteAllText(hashPath, PackageFiles.Sha256Hex(wrongBytes));
        Assert.Equal(OperationStatus.Succeeded, _f.InitAndUpdate(_remote, V1).Status);
        var cached = _f.Package!.Storage.CachedManifestPath(V1);
        Assert.True(File.Exists(cached));

        var run = _f.Download(concurrency: 4, retries: 1);

        Assert.False(run.Over);
        Assert.Contains("the manifest says " + victim.Size, run.Errors.Single().Error);
        // Once the tries are used up, the cached manifest and its hash are both gone, so the next
        // update cannot settle for the wrong copy.
        Assert.False(File.Exists(cached));
        Assert.False(File.Exists(_f.Package.Storage.CachedHashPath(V1)));

        // The content server is fixed: the next manifest update asks it again, and the download completes.
        File.WriteAllBytes(manifestPath, goodManifest);
        File.WriteAllText(hashPath, goodHash);
        var update = _f.Package.UpdatePackageManifestAsync(V1);
        _f.Host.StepUntilOrFail(() => update.IsDone, "manifest update");
        Assert.Equal(OperationStatus.Succeeded, update.Status);
        Assert.Equal(goodManifest, File.ReadAllBytes(cached));
        var retry = _f.Download(concurrency: 4, retries: 0);
        Assert.True(retry.Over, string.Join("; ", retry.Errors));
        Assert.Contains(victim.FileName, _f.CachedFiles());
    }

    [Fact]
    public void A_download_cut_off_by_a_killed_server_resumes_without_fetching_verified_bytes_again()
    {
        var manifest = _f.ReadServerManifest(V1);
        _f.InitAndUpdate(_remote, V1);
        var big = manifest.Bundles.MaxBy(b => b.Size)!;
        var half = big.Size / 2;
        // The server sends the first half and then goes silent, which leaves a part file of known
        // length. With a size of 1001, half is 500.
        _server.SetFaults(new { Path = $"{PackageServerFixture.SERVER_PATH}/{big.FileName}", StallAfter = half });

        var downloader = _f.Package!.CreateResourceDownloader(4, 2, timeoutSeconds: 5);
        var run = new DownloadRun(downloader);
        downloader.BeginDownload();
        // Waits until the other files are finished and the part holds exactly half, so the kill
        // hits one transfer at a known offset. FileInfo caches what it reads, hence a new one for
        // each look.
        _f.Host.StepUntilOrFail(() => downloader.CurrentDownloadCount == manifest.Bundles.Count - 1
            && new FileInfo(_f.Package.Storage.TempBundlePath(big)).Exists
            && new FileInfo(_f.Package.Storage.TempBundlePath(big)).Length == half, "all but the stalled file");
        _server.Kill();
        _f.Host.StepUntilOrFail(() => run.Over != null, "the downloader to give up", 60);
        Assert.False(run.Over);
        // The failed tries against the dead server must neither delete nor shorten the part.
        Assert.Equal(half, new FileInfo(_f.Package.Storage.TempBundlePath(big)).Length);

        _server.Dispose();
        // A new process starts with empty statistics and without the stall, so the numbers below
        // belong to the resumed download alone.
        _server = DevServerProcess.StartContent(_f.CdnRoot);
        _remote.BaseUrl = _server.Url(PackageServerFixture.SERVER_PATH);
        var resumed = _f.Download(concurrency: 4, retries: 0);

        Assert.True(resumed.Over, string.Join("; ", resumed.Errors));
        Assert.Equal([big.FileName], resumed.Downloader.FileNames);
        var stats = _server.Stats();
        // One open-ended range request starting at the stall: for 1001 bytes that is bytes=500-,
        // and the server sends the remaining 501.
        Assert.Equal([$"bytes={half}-"], Ranges(stats, big.FileName));
        Assert.Equal(big.Size - half, stats.GetProperty("files").GetProperty($"{PackageServerFixture.SERVER_PATH}/{big.FileName}").GetProperty("bytesSent").GetInt64());
        Assert.Equal(manifest.Bundles.Select(b => b.FileName).Order(), _f.CachedFiles());
    }

    [Fact]
    public void A_client_process_killed_half_way_leaves_a_part_that_the_next_run_resumes()
    {
        var manifest = _f.ReadServerManifest(V1);
        var big = manifest.Bundles.MaxBy(b => b.Size)!;
        var half = big.Size / 2;
        _server.SetFaults(new { Path = $"{PackageServerFixture.SERVER_PATH}/{big.FileName}", StallAfter = half });
        // The tool downloads into the cache folder that this test's own package uses afterwards,
        // which is how the second run finds the part.
        using (var client = DotnetProcess.Start([RepoPaths.ToolDll("PackTool"), "download", "--remote", _remote.BaseUrl, "--cache", _f.Temp.Combine("cache"), "--version", V1]))
        {
            // Spelled out by hand, because InitAndUpdate has not run in this process yet and there
            // is no package to ask for the path.
            var part = Path.Combine(_f.Temp.Combine("cache"), PackageServerFixture.PACKAGE, "temp", big.FileName + ".part");
            // The transfer runs in the other process; this waits on its file, frames play no part.
            Assert.True(SpinWait.SpinUntil(() => client.HasExited || (File.Exists(part) && new FileInfo(part).Length == half), TimeSpan.FromSeconds(60)),
                "the client never reached the stall:\n" + client.Output);
            Assert.False(client.HasExited, "the client ended before it was killed:\n" + client.Output);
            client.Kill();
            Assert.Equal(half, new FileInfo(part).Length);
        }
        // Without this the resumed transfer would meet the stall again; the reset keeps the killed
        // client's requests out of the ranges checked below.
        _server.ClearFaults();
        _server.ResetStats();

        _f.InitAndUpdate(_remote, V1);
        var resumed = _f.Download(concurrency: 4, retries: 0);

        Assert.True(resumed.Over, string.Join("; ", resumed.Errors));
        var stats = _server.Stats();
        Assert.Equal([$"bytes={half}-"], Ranges(stats, big.FileName));
        Assert.Equal(manifest.Bundles.Select(b => b.FileName).Order(), _f.CachedFiles());
    }

    [Fact]
    public void Clearing_the_cache_removes_exactly_the_files_the_new_version_no_longer_uses()
    {
        const string V2 = "2024-02-01-0000";
        _f.InitAndUpdate(_remote, V1);
        Assert.True(_f.Download(4, 0).Over);
        var v1 = _f.ReadServerManifest(V1).Bundles.Select(b => b.FileName).ToHashSet();

        // One changed and one deleted input: the change produces one new bundle to write and
        // download, the deletion produces none, and both leave an old file unused in the cache.
        File.WriteAllBytes(Path.Combine(_f.Content, "Blobs", "blob001.bin"), Encoding.UTF8.GetBytes("changed"));
        File.Delete(Path.Combine(_f.Content, "Blobs", "blob002.bin"));
        var summary = _f.Build(V2);
        Assert.Equal(1, summary.BundlesWritten);                   // unchanged inputs keep their files
        var v2 = _f.ReadServerManifest(V2).Bundles.Select(b => b.FileName).ToHashSet();

        // Moves the package to V2 over the same cache, so the V1 bundles that V2 still lists need
        // no download.
        Assert.Equal(OperationStatus.Succeeded, _f.InitAndUpdate(_remote, V2).Status);
        var run = _f.Download(4, 0);
        Assert.Equal(1, run.Downloader.TotalDownloadCount);
        var clear = _f.Package!.ClearUnusedCacheFilesAsync();
        var completed = false;
        // Waits for the Completed event rather than IsDone, so the test also shows that the event
        // is raised.
        clear.Completed += _ => completed = true;
        _f.Host.StepUntilOrFail(() => completed, "cache clearing");

        // The expected deletions are the V1 names missing from V2. Only paths containing "bundles"
        // are compared, which leaves other deleted files out of it.
        Assert.Equal(v1.Except(v2).Order(), clear.DeletedFiles.Where(p => p.Contains("bundles")).Select(Path.GetFileName).Order());
        Assert.Equal(v2.Order(), _f.CachedFiles());
    }

    [Fact]
    public void A_manifest_with_a_path_traversal_entry_is_refused()
    {
        var path = Path.Combine(_f.ServerFolder, PackageFiles.ManifestFileName(PackageServerFixture.PACKAGE, V1));
        var text = File.ReadAllText(path);
        var original = _f.ReadServerManifest(V1).Bundles[0].FileName;
        var evil = text.Replace($"\"{original}\"", "\"../../../escaped.bundle\"");
        File.WriteAllText(path, evil);
        // The hash is made to fit the altered text, so the refusal comes from the check of the
        // file name and not from a hash mismatch. WriteAllText writes UTF-8 without a byte order
        // mark, so these are the bytes on disk.
        File.WriteAllText(Path.Combine(_f.ServerFolder, PackageFiles.HashFileName(PackageServerFixture.PACKAGE, V1)), PackageFiles.Sha256Hex(Encoding.UTF8.GetBytes(evil)));

        var update = _f.InitAndUpdate(_remote, V1);

        Assert.Equal(OperationStatus.Failed, update.Status);
        Assert.Contains("would leave the cache or built-in folder", update.Error);
        // The refused manifest leaves nothing to download.
        Assert.Equal(0, _f.Package!.CreateResourceDownloader(4, 0).TotalDownloadCount);
        Assert.Empty(Directory.GetFiles(_f.Temp.Path, "escaped.bundle", SearchOption.AllDirectories));
    }

    [Fact]
    public void Short_disk_space_fails_before_any_transfer_with_a_clear_error()
    {
        _f.InitAndUpdate(_remote, V1);
        // Replaces the free space query with a fixed 1000 bytes, less than the missing bundles
        // need.
        AssetPackageManager.Settings.FreeDiskSpace = _ => 1000;
        _server.ResetStats();
        var run = _f.Download(4, 0);
        Assert.False(run.Over);
        Assert.Contains("Not enough free disk space", run.Downloader.Error);
        // The shortage is reported once for the whole download, not once per file.
        Assert.Equal(FailureKind.Storage, Assert.Single(run.Errors).Kind);
        Assert.Empty(_server.Stats().GetProperty("files").EnumerateObject());
    }
}

/*
 * Checks how the downloader spaces its retries and when it abandons a transfer that is alive but
 * nearly idle. The constructor builds a small package, starts the server and updates the manifest,
 * so each test only has to set a fault and start a download. Both tests step the host until the
 * over callback arrives and read the failed tries from the log. The first measures the pauses
 * between them; the second drives the transfer clock by hand, so that the slow-transfer limit
 * passes without real waiting.
 */
using System.Diagnostics;
using Engine.Assets;
using Engine.Assets.Download;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>The downloader against a content server that fails, stalls or drips: it paces its tries and gives up on a crawl.</summary>
public sealed class HostileServerDownloadTests : IDisposable
{
    private const string V1 = "2024-01-01-0000";
    private readonly PackageServerFixture _f = new(files: 6);
    private readonly DevServerProcess _server;
    private readonly SwitchableRemote _remote;

    public HostileServerDownloadTests()
    {
        _f.Build(V1);
        _server = DevServerProcess.StartContent(_f.CdnRoot);
        _remote = new SwitchableRemote(_server.Url(PackageServerFixture.SERVER_PATH));
        _f.InitAndUpdate(_remote, V1);
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void A_failing_file_is_tried_again_only_after_pauses_of_half_a_second_one_and_two_seconds()
    {
        var broken = _f.ReadServerManifest(V1).Bundles[0].FileName;
        _server.SetFaults(new { Path = $"{PackageServerFixture.SERVER_PATH}/{broken}", Status = 500 });
        var log = new TimedLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when an assertion fails.
        Log.AddSink(log);
        try
        {
            var run = new DownloadRun(_f.Package!.CreateResourceDownloader(4, 3));
            run.Downloader.BeginDownload();
            // Small steps: game time runs near real time, so a request's own real duration cannot pass for a pause.
            _f.Host.StepUntilOrFail(() => run.Over != null, "download end", 60, dt: 0.0002f);

            Assert.False(run.Over);
            Assert.Contains("HTTP 500", Assert.Single(run.Errors).Error);
            var tries = log.Lines($"Download of {broken} failed (try ").Select(l => l.Time).ToList();
            // The first try plus three retries, which leaves three gaps to measure.
            Assert.Equal(4, tries.Count);
            for (var i = 0; i < 3; i++)
            {
                // Each try fails at once: the gap to the next failure is the pause and the next request.
                Assert.True(tries[i + 1] - tries[i] >= ResourceDownloaderOperation.RETRY_WAITS_SECONDS[i] - 1e-3,
                    $"try {i + 2} failed {tries[i + 1] - tries[i]:0.###} s after try {i + 1}");
            }
            Assert.Contains(log.Lines($"Download of {broken} failed (try 1 of 4)"), l => l.Message.EndsWith("; next try in 0.5 s", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_file_dripping_below_the_rate_floor_fails_each_try_as_too_slow()
    {
        var first = _f.Download(concurrency: 4, retries: 0);
        Assert.True(first.Over, string.Join("; ", first.Errors));
        var slow = _f.ReadServerManifest(V1).Bundles[0];
        // Removing one bundle from the full cache makes it the only file to fetch, so the single
        // error and the logged tries belong to it.
        File.Delete(_f.Package!.Storage.CachedBundlePath(slow));
        // One byte every half second.
        _server.SetFaults(new { Path = $"{PackageServerFixture.SERVER_PATH}/{slow.FileName}", BytesPerSecond = 2 });
        var wall = new ManualClock();
        // Set before the downloader is created, and after the first download, which still ran on
        // the normal clock.
        AssetPackageManager.Settings.TransferClock = wall;
        using var log = new LogCapture();

        var run = new DownloadRun(_f.Package.CreateResourceDownloader(4, 3));
        run.Downloader.BeginDownload();
        // Real time, as a guard against hanging: the manual clock moves on with each pass and
        // could not show that the loop is stuck.
        var limit = Stopwatch.StartNew();
        while (run.Over == null)
        {
            Assert.True(limit.Elapsed < TimeSpan.FromSeconds(30), "the dripping transfer was never given up; last lines:\n" + string.Join("\n", log.Messages.TakeLast(5)));
            _f.Host.Step();
            // At 0.25 s per pass, the 15 s window of one try takes 60 passes. The floor asks for
            // 1024 bytes/s, far above the 2 bytes/s the server sends.
            wall.Advance(0.25);
            Thread.Yield();
        }

        Assert.False(run.Over);
        var (file, error, kind) = Assert.Single(run.Errors);
        Assert.Equal(slow.FileName, file);
        Assert.EndsWith("the transfer is too slow", error, StringComparison.Ordinal);
        Assert.StartsWith($"{slow.FileName}: received less than 1024 bytes/s over 15 s from ", error, StringComparison.Ordinal);
        // Slowness counts as a network failure, not an integrity one, and is retried like one:
        // four failed tries are logged but only one error is reported.
        Assert.Equal(FailureKind.Network, kind);
        Assert.Equal(4, log.Messages.Count(m => m.StartsWith($"Download of {slow.FileName} failed (try ", StringComparison.Ordinal)));
    }
}

using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>Cancelling or replacing a downloader whose transfers still hold their part files, against the real DevServer.</summary>
public sealed class DownloadCancelTests : IDisposable
{
    private const string V1 = "2024-01-01-0000";
    private const long STALL_AT = 4096;
    private const int CONCURRENCY = 10;
    private readonly PackageServerFixture _f = new();
    private readonly DevServerProcess _server;
    private readonly PackageManifest _manifest;

    public DownloadCancelTests()
    {
        _f.Build(V1);
        _server = DevServerProcess.StartContent(_f.CdnRoot);
        _manifest = _f.ReadServerManifest(V1);
        Assert.Equal(OperationStatus.Succeeded, _f.InitAndUpdate(new SwitchableRemote(_server.Url(PackageServerFixture.SERVER_PATH)), V1).Status);
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void A_cancelled_download_ends_only_once_its_part_files_are_let_go_and_keeps_them_for_resuming()
    {
        // A few rounds, each resuming the parts of the one before and stalling further on.
        for (var round = 1; round <= 3; round++)
        {
            var (run, held) = StartStalled(STALL_AT * round);

            run.Downloader.CancelDownload();
            _f.Host.StepUntilOrFail(() => run.Downloader.IsDone, "the cancelled download to end");

            Assert.False(run.Over);
            Assert.Equal("Download cancelled.", run.Downloader.Error);
            Assert.Empty(run.Errors);
            foreach (var part in held)
            {
                // Opened exclusively the moment the cancelled download says it has ended.
                using var stream = new FileStream(part, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                Assert.Equal(STALL_AT * round, stream.Length);
            }
        }
    }

    [Fact]
    public void A_downloader_replacing_a_running_one_resumes_its_parts_without_sharing_errors()
    {
        var (first, held) = StartStalled();
        _server.ResetStats();

        // What the patch flow does on "retry": cancel, build a fresh downloader and start it at once.
        first.Downloader.CancelDownload();
        var second = new DownloadRun(_f.Package!.CreateResourceDownloader(CONCURRENCY, 0, 10));
        _server.ClearFaults();
        second.Downloader.BeginDownload();
        _f.Host.StepUntilOrFail(() => second.Over != null, "the replacing download", 120);

        Assert.True(second.Over, string.Join("; ", second.Errors));
        Assert.False(first.Over);
        Assert.Empty(first.Errors);
        Assert.Equal(_manifest.Bundles.Select(b => b.FileName).Order(), _f.CachedFiles());
        Assert.Equal((_manifest.Bundles.Count, _manifest.Bundles.Sum(b => b.Size)), second.Progress[^1]);
        var stats = _server.Stats().GetProperty("files");
        foreach (var part in held)
        {
            var file = Path.GetFileNameWithoutExtension(part);
            var ranges = stats.GetProperty($"{PackageServerFixture.SERVER_PATH}/{file}").GetProperty("ranges").EnumerateArray().Select(r => r.GetString()!).ToArray();
            Assert.Equal([$"bytes={STALL_AT}-"], ranges);
        }
    }

    /// <summary>A download whose every transfer stalls after <paramref name="stallAt"/> bytes, holding its part file open.</summary>
    private (DownloadRun Run, string[] HeldParts) StartStalled(long stallAt = STALL_AT)
    {
        _server.SetFaults(new { Path = "*", StallAfter = stallAt });
        var run = new DownloadRun(_f.Package!.CreateResourceDownloader(CONCURRENCY, 3, 30));
        run.Downloader.BeginDownload();
        var parts = _manifest.Bundles.Select(b => _f.Package.Storage.TempBundlePath(b)).ToArray();
        string[] Held() => parts.Where(p => File.Exists(p) && new FileInfo(p).Length == stallAt).ToArray();
        _f.Host.StepUntilOrFail(() => Held().Length == CONCURRENCY, "every transfer slot to stall");
        return (run, Held());
    }
}

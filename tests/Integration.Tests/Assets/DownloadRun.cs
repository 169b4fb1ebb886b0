/*
 * Collects a downloader's callbacks so that tests can compare them afterwards; construct it before
 * BeginDownload, or early reports are lost.
 */
using Engine.Assets.Download;

namespace Integration.Tests.Assets;

/// <summary>What a downloader reported through its callbacks.</summary>
public sealed class DownloadRun
{
    public DownloadRun(ResourceDownloaderOperation downloader)
    {
        Downloader = downloader;
        downloader.OnDownloadErrorCallback = (file, error, kind) => Errors.Add((file, error, kind));
        downloader.OnDownloadProgressCallback = (total, current, totalBytes, currentBytes) => Progress.Add((current, currentBytes));
        downloader.OnDownloadOverCallback = ok => Over = ok;
    }

    public ResourceDownloaderOperation Downloader { get; }

    public List<(string File, string Error, FailureKind Kind)> Errors { get; } = [];

    /// <summary>
    /// Keeps the finished files and bytes of each report and drops the totals passed with them.
    /// </summary>
    public List<(int Count, long Bytes)> Progress { get; } = [];

    /// <summary>
    /// Null until the downloader reports its end, then whether it succeeded; tests poll it for
    /// null.
    /// </summary>
    public bool? Over { get; private set; }
}

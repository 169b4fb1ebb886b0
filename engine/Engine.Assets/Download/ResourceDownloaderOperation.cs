using System.Collections.Concurrent;
using System.Threading.Channels;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Downloads a list of package files into the cache, at most <see cref="MaxConcurrency"/> at a time,
/// retrying a failed file <see cref="FailedTryAgain"/> more times. Transfers run on worker tasks; the
/// callbacks are raised on the main thread from the operation's update step. A verified file frees its
/// transfer slot before it is flushed to disk and renamed into the cache (by a committer beside the
/// transfers), and it counts as downloaded only once both are done. Transfers start only once those of
/// earlier downloaders in the same cache have let go of their part files, and a cancelled download
/// ends only once its own have.
/// </summary>
public sealed class ResourceDownloaderOperation : AsyncOperationBase
{
    private const int COMMIT_PARALLELISM = 16;

    private readonly ResourcePackage _package;
    private readonly List<BundleEntry> _files;
    private readonly ConcurrentQueue<Action> _events = new();
    private CancellationTokenSource? _cancel;
    private Task? _earlierTransfers;
    private Task? _run;
    private bool _cancelRequested;
    private long _currentBytes;
    private int _currentCount;
    private int _failedCount;
    private int _lastReportedCount = -1;
    private long _lastReportedBytes = -1;
    private string _firstError = "";

    internal ResourceDownloaderOperation(ResourcePackage package, List<BundleEntry> files, int maxConcurrency, int failedTryAgain, TimeSpan timeout)
    {
        _package = package;
        _files = files;
        MaxConcurrency = Math.Clamp(maxConcurrency, 1, 64);
        FailedTryAgain = Math.Clamp(failedTryAgain, 0, 100);
        Timeout = timeout;
        TotalDownloadCount = files.Count;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    public int MaxConcurrency { get; }

    public int FailedTryAgain { get; }

    /// <summary>How long a transfer may go without receiving data.</summary>
    public TimeSpan Timeout { get; }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount => Volatile.Read(ref _currentCount);

    public long CurrentDownloadBytes => Interlocked.Read(ref _currentBytes);

    /// <summary>The files this downloader fetches, by file name.</summary>
    public IReadOnlyList<string> FileNames => _files.Select(f => f.FileName).ToArray();

    /// <summary>(fileName, error) for each file that failed after all its tries.</summary>
    public Action<string, string>? OnDownloadErrorCallback { get; set; }

    /// <summary>(totalDownloadCount, currentDownloadCount, totalDownloadSizeBytes, currentDownloadSizeBytes).</summary>
    public Action<int, int, long, long>? OnDownloadProgressCallback { get; set; }

    /// <summary>(fileName, sizeBytes) when a file's first try starts.</summary>
    public Action<string, long>? OnStartDownloadFileCallback { get; set; }

    /// <summary>(succeeded) once when the download ends.</summary>
    public Action<bool>? OnDownloadOverCallback { get; set; }

    public void BeginDownload() => AssetPackageManager.StartOperation(this);

    /// <summary>
    /// Stops the transfers; part files stay for resuming. The operation ends failed, without further progress
    /// or error callbacks, once every transfer has let go of its file (at once when none had started).
    /// </summary>
    public void CancelDownload()
    {
        if (IsDone || _cancelRequested)
        {
            return;
        }
        _cancelRequested = true;
        if (_run == null)
        {
            EndCancelled();
            return;
        }
        _cancel!.Cancel();
    }

    protected override void OnStart()
    {
        if (_files.Count == 0)
        {
            Finish(true);
            OnDownloadOverCallback?.Invoke(true);
            return;
        }
        if (_package.Remote == null)
        {
            Fail(_package.Name, $"Package {_package.Name} has no remote services: it cannot download.");
            return;
        }
        _earlierTransfers = PartFileTransfers.WhenReleased(_package.Storage.TempFolder);
        if (_earlierTransfers.IsCompleted)
        {
            StartTransfers();
        }
        else
        {
            Log.Info($"Download of {_files.Count} files waits for an earlier download to let go of its files.");
        }
    }

    private void StartTransfers()
    {
        _earlierTransfers = null;
        var storage = _package.Storage;
        // An earlier download may have finished some of the files meanwhile: they count as done.
        var pending = _files.Where(_package.NeedsDownload).ToList();
        var done = _files.Except(pending).ToList();
        var alreadyThere = done.Sum(f => f.Size) + pending.Sum(f => PartLength(storage.TempBundlePath(f), f.Size));
        var needed = TotalDownloadBytes - alreadyThere;
        long free;
        try
        {
            free = AssetPackageManager.Settings.FreeDiskSpace(storage.CacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail(_package.Name, $"Cannot use the cache folder {storage.CacheFolder}: {e.Message}");
            return;
        }
        if (free < needed)
        {
            Fail(_package.Name, $"Not enough free disk space: {needed} bytes to download, {free} bytes free in {storage.CacheFolder}.");
            return;
        }
        _currentBytes = alreadyThere;
        _currentCount = done.Count;
        _cancel = new CancellationTokenSource();
        var remote = _package.Remote!;
        var token = _cancel.Token;
        _run = Task.Run(() => RunAllAsync(pending, remote, storage, token));
        PartFileTransfers.Add(storage.TempFolder, _run);
    }

    protected override void OnUpdate()
    {
        if (_earlierTransfers != null)
        {
            if (_earlierTransfers.IsCompleted)
            {
                StartTransfers();
            }
            return;
        }
        if (_cancelRequested)
        {
            if (_run!.IsCompleted)
            {
                EndCancelled();
            }
            return;
        }
        DrainEvents();
        ReportProgress();
        if (_run is { IsCompleted: true })
        {
            DrainEvents();
            ReportProgress();
            var ok = Volatile.Read(ref _failedCount) == 0 && !_run.IsFaulted;
            var error = _run.IsFaulted ? $"Download failed: {_run.Exception!.GetBaseException().Message}" : _firstError;
            if (_run.IsFaulted)
            {
                Log.Error(error);
            }
            Finish(ok, ok ? "" : error);
            OnDownloadOverCallback?.Invoke(ok);
        }
    }

    protected override void OnAbort() => _cancel?.Cancel();

    private void EndCancelled()
    {
        Finish(false, "Download cancelled.");
        OnDownloadOverCallback?.Invoke(false);
    }

    private void Fail(string fileName, string error)
    {
        Log.Error(error);
        OnDownloadErrorCallback?.Invoke(fileName, error);
        Finish(false, error);
        OnDownloadOverCallback?.Invoke(false);
    }

    private void DrainEvents()
    {
        while (_events.TryDequeue(out var e))
        {
            e();
        }
    }

    private void ReportProgress()
    {
        var count = CurrentDownloadCount;
        var bytes = CurrentDownloadBytes;
        if (count == _lastReportedCount && bytes == _lastReportedBytes)
        {
            return;
        }
        _lastReportedCount = count;
        _lastReportedBytes = bytes;
        Progress = TotalDownloadBytes > 0 ? (float)Math.Clamp((double)bytes / TotalDownloadBytes, 0, 1) : 1f;
        OnDownloadProgressCallback?.Invoke(TotalDownloadCount, count, TotalDownloadBytes, Math.Max(0, bytes));
    }

    /// <summary>Ends only when every transfer and the committer have ended, so no part file is held after it.</summary>
    private async Task RunAllAsync(List<BundleEntry> files, IRemoteServices remote, PackageStorage storage, CancellationToken token)
    {
        using var gate = new SemaphoreSlim(MaxConcurrency);
        var verified = Channel.CreateUnbounded<BundleEntry>(new UnboundedChannelOptions { SingleReader = true });
        var committer = Task.Run(() => CommitAllAsync(verified.Reader, storage, token), CancellationToken.None);
        var tasks = new List<Task>(files.Count);
        try
        {
            foreach (var file in files)
            {
                if (!await WaitForSlotAsync(gate, token).ConfigureAwait(false))
                {
                    break;
                }
                tasks.Add(Task.Run(async () =>
                {
                    try
                    {
                        if (await FetchOneAsync(remote, storage, file, token).ConfigureAwait(false))
                        {
                            verified.Writer.TryWrite(file);
                        }
                    }
                    finally
                    {
                        gate.Release();
                    }
                }, CancellationToken.None));
            }
        }
        finally
        {
            try
            {
                await Task.WhenAll(tasks).ConfigureAwait(false);
            }
            finally
            {
                verified.Writer.Complete();
                await committer.ConfigureAwait(false);
            }
        }
    }

    private static async Task<bool> WaitForSlotAsync(SemaphoreSlim gate, CancellationToken token)
    {
        try
        {
            await gate.WaitAsync(token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Flushes and renames verified files in batches of whatever arrived meanwhile: flushes issued together
    /// share the file system's journal commits, where one flush per file in each transfer slot would make
    /// every transfer wait for the disk.
    /// </summary>
    private async Task CommitAllAsync(ChannelReader<BundleEntry> verified, PackageStorage storage, CancellationToken token)
    {
        var batch = new List<BundleEntry>();
        while (await verified.WaitToReadAsync(CancellationToken.None).ConfigureAwait(false))
        {
            while (verified.TryRead(out var file))
            {
                batch.Add(file);
            }
            if (!token.IsCancellationRequested)
            {
                // Cancelled: the verified parts stay for the next run.
                Parallel.ForEach(batch, new ParallelOptions { MaxDegreeOfParallelism = COMMIT_PARALLELISM }, f => CommitOne(storage, f));
            }
            batch.Clear();
        }
    }

    /// <summary>Tries the file until its part is complete and verified; false when it failed every try or was cancelled.</summary>
    private async Task<bool> FetchOneAsync(IRemoteServices remote, PackageStorage storage, BundleEntry file, CancellationToken token)
    {
        _events.Enqueue(() => OnStartDownloadFileCallback?.Invoke(file.FileName, file.Size));
        DownloadFailure? error = null;
        var everyTryContradicts = true;
        for (var attempt = 0; attempt <= FailedTryAgain && !token.IsCancellationRequested; attempt++)
        {
            // Alternate between the main and the fallback host on retries.
            var url = attempt % 2 == 0 ? remote.GetRemoteMainURL(file.FileName) : remote.GetRemoteFallbackURL(file.FileName);
            try
            {
                error = await FileDownloader.FetchVerifiedAsync(url, file, storage.TempBundlePath(file),
                    Timeout, delta => Interlocked.Add(ref _currentBytes, delta), token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = new($"{file.FileName}: {e.Message}");
            }
            if (error == null)
            {
                return true;
            }
            everyTryContradicts &= error.ContradictsManifest;
            Log.Warning($"Download of {file.FileName} failed (try {attempt + 1} of {FailedTryAgain + 1}): {error.Message}");
        }
        if (!token.IsCancellationRequested)
        {
            if (error != null && everyTryContradicts)
            {
                // The manifest, not the network, is in question: the next manifest update must ask the server again.
                _events.Enqueue(() => _package.DoubtManifest(file.FileName));
            }
            FailOne(file, error?.Message ?? "");
        }
        return false;
    }

    private void CommitOne(PackageStorage storage, BundleEntry file)
    {
        var error = FileDownloader.Commit(file, storage.TempBundlePath(file), storage.CachedBundlePath(file));
        if (error == null)
        {
            storage.MarkVerified(file);
            Interlocked.Increment(ref _currentCount);
            return;
        }
        Log.Warning($"Download of {file.FileName} failed: {error}");
        FailOne(file, error);
    }

    private void FailOne(BundleEntry file, string error)
    {
        if (Interlocked.Increment(ref _failedCount) == 1)
        {
            _firstError = error;
        }
        _events.Enqueue(() => OnDownloadErrorCallback?.Invoke(file.FileName, error));
    }

    private static long PartLength(string path, long size)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length <= size ? info.Length : 0;
    }
}

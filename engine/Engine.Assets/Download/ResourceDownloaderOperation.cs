using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Assets.Download;

/// <summary>
/// Downloads a list of package files into the cache, at most <see cref="MaxConcurrency"/> at a time,
/// retrying a failed file <see cref="FailedTryAgain"/> more times after pauses of game time that grow
/// (<see cref="RETRY_WAITS_SECONDS"/>), and failing a try that receives too slowly
/// (<see cref="AssetSettings.MinTransferBytesPerSecond"/>). Transfers run on worker tasks; the callbacks,
/// the ends of the pauses and the rate checks run on the main thread from the operation's update step. A
/// verified file frees its transfer slot before it is flushed to disk and renamed into the cache (by a committer beside the
/// transfers), and it counts as downloaded only once both are done. Transfers start only once those of
/// earlier downloaders in the same cache have let go of their part files, and a cancelled download
/// ends only once its own have.
/// </summary>
public sealed class ResourceDownloaderOperation : AsyncOperationBase, IDisposable
{
    private const int COMMIT_PARALLELISM = 16;

    /// <summary>Pauses before the second, third and later tries of a file, in seconds: a failing server is not hammered.</summary>
    public static readonly IReadOnlyList<double> RETRY_WAITS_SECONDS = [0.5, 1, 2];

    private readonly ResourcePackage _package;
    private readonly List<BundleEntry> _files;
    private readonly ConcurrentQueue<Action> _events = new();
    private readonly CancellableWork _transfers = new();
    private readonly ConcurrentQueue<(double Seconds, TaskCompletionSource Done)> _pauseRequests = new();
    private readonly List<(double Due, TaskCompletionSource Done)> _pauses = [];
    private readonly ConcurrentDictionary<TransferWatch, byte> _watches = new();
    private Task? _earlierTransfers;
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

    /// <summary>(fileName, error, kind) for each file that failed after all its tries.</summary>
    public Action<string, string, FailureKind>? OnDownloadErrorCallback { get; set; }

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
        if (_transfers.Task == null)
        {
            EndCancelled();
            return;
        }
        _transfers.Cancel();
    }

    /// <summary>Cancels the download as <see cref="CancelDownload"/> does; its cancellation source goes once the transfers have ended.</summary>
    public void Dispose()
    {
        CancelDownload();
        _transfers.Dispose();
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
            Fail(_package.Name, $"Package {_package.Name} has no remote services: it cannot download.", FailureKind.Network);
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
            Fail(_package.Name, $"Cannot use the cache folder {storage.CacheFolder}: {e.Message}", FailureKind.Storage);
            return;
        }
        if (free < needed)
        {
            Fail(_package.Name, $"Not enough free disk space: {needed} bytes to download, {free} bytes free in {storage.CacheFolder}.", FailureKind.Storage);
            return;
        }
        _currentBytes = alreadyThere;
        _currentCount = done.Count;
        var remote = _package.Remote!;
        var run = _transfers.Start(token => RunAllAsync(pending, remote, storage, token));
        PartFileTransfers.Add(storage.TempFolder, run);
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
            if (_transfers.Task!.IsCompleted)
            {
                EndCancelled();
            }
            return;
        }
        DrainEvents();
        ReportProgress();
        EndDuePauses();
        WatchRates();
        if (_transfers.Task is { IsCompleted: true } run)
        {
            DrainEvents();
            ReportProgress();
            var ok = Volatile.Read(ref _failedCount) == 0 && !run.IsFaulted;
            var error = run.IsFaulted ? $"Download failed: {run.Exception!.GetBaseException().Message}" : _firstError;
            if (run.IsFaulted)
            {
                Log.Error(error);
            }
            Finish(ok, ok ? "" : error);
            OnDownloadOverCallback?.Invoke(ok);
        }
    }

    protected override void OnAbort() => _transfers.Cancel();

    protected override void OnDone() => _transfers.Dispose();

    private void EndCancelled()
    {
        Finish(false, "Download cancelled.");
        OnDownloadOverCallback?.Invoke(false);
    }

    private void Fail(string fileName, string error, FailureKind kind)
    {
        Log.Error(error);
        OnDownloadErrorCallback?.Invoke(fileName, error, kind);
        Finish(false, error);
        OnDownloadOverCallback?.Invoke(false);
    }

    /// <summary>Ends the pauses whose time has come, on the frame loop's clock (game time, so tests step through them).</summary>
    private void EndDuePauses()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        while (_pauseRequests.TryDequeue(out var request))
        {
            _pauses.Add((now + request.Seconds, request.Done));
        }
        for (var i = _pauses.Count - 1; i >= 0; i--)
        {
            if (_pauses[i].Due <= now)
            {
                _pauses[i].Done.TrySetResult();
                _pauses.RemoveAt(i);
            }
        }
    }

    private void WatchRates()
    {
        var settings = AssetPackageManager.Settings;
        var now = settings.TransferClock.Now;
        foreach (var watch in _watches.Keys)
        {
            watch.Check(now, settings.TransferRateWindow.TotalSeconds, settings.MinTransferBytesPerSecond);
        }
    }

    /// <summary>Worker side: completes once the update step has seen <paramref name="seconds"/> of game time pass.</summary>
    private async Task<bool> PauseAsync(double seconds, CancellationToken token)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var registration = token.Register(() => done.TrySetCanceled(token));
        _pauseRequests.Enqueue((seconds, done));
        try
        {
            await done.Task.ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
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
            if (attempt > 0 && !await PauseAsync(RetryWait(attempt), token).ConfigureAwait(false))
            {
                return false;
            }
            // Alternate between the main and the fallback host on retries.
            var url = attempt % 2 == 0 ? remote.GetRemoteMainURL(file.FileName) : remote.GetRemoteFallbackURL(file.FileName);
            try
            {
                error = await TryOnceAsync(url, storage, file, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return false;
            }
            if (error == null)
            {
                return true;
            }
            if (token.IsCancellationRequested)
            {
                return false;
            }
            everyTryContradicts &= error.ContradictsManifest;
            var next = attempt < FailedTryAgain ? $"; next try in {RetryWait(attempt + 1).ToString(CultureInfo.InvariantCulture)} s" : "";
            Log.Warning($"Download of {file.FileName} failed (try {attempt + 1} of {FailedTryAgain + 1}): {error.Message}{next}");
        }
        if (!token.IsCancellationRequested)
        {
            if (error != null && everyTryContradicts)
            {
                // The manifest, not the network, is in question: the next manifest update must ask the server again.
                _events.Enqueue(() => _package.DoubtManifest(file.FileName));
            }
            FailOne(file, error ?? new(""));
        }
        return false;
    }

    /// <summary>The pause before try <paramref name="attempt"/> (counted from 0; the first try has none).</summary>
    private static double RetryWait(int attempt) => RETRY_WAITS_SECONDS[Math.Min(attempt, RETRY_WAITS_SECONDS.Count) - 1];

    /// <summary>One try under a rate watch; null when the part is complete and verified. Throws when the download is cancelled.</summary>
    private async Task<DownloadFailure?> TryOnceAsync(string url, PackageStorage storage, BundleEntry file, CancellationToken token)
    {
        using var watch = new TransferWatch(token);
        _watches.TryAdd(watch, 0);
        try
        {
            return await FileDownloader.FetchVerifiedAsync(url, file, storage.TempBundlePath(file), Timeout, delta =>
            {
                Interlocked.Add(ref _currentBytes, delta);
                watch.Received(delta);
            }, watch.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (watch.TooSlow && !token.IsCancellationRequested)
        {
            // The part keeps what arrived: the next try resumes from there.
            var settings = AssetPackageManager.Settings;
            return new($"{file.FileName}: received less than {settings.MinTransferBytesPerSecond} bytes/s over {settings.TransferRateWindow.TotalSeconds:0.#} s from {url}; the transfer is too slow");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new($"{file.FileName}: {e.Message}", FailureKind.Storage);
        }
        finally
        {
            _watches.TryRemove(watch, out _);
        }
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
        FailOne(file, new(error, FailureKind.Storage));
    }

    private void FailOne(BundleEntry file, DownloadFailure failure)
    {
        if (Interlocked.Increment(ref _failedCount) == 1)
        {
            _firstError = failure.Message;
        }
        _events.Enqueue(() => OnDownloadErrorCallback?.Invoke(file.FileName, failure.Message, failure.Kind));
    }

    private static long PartLength(string path, long size)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length <= size ? info.Length : 0;
    }
}

/*
 * Loads one bundle on a worker thread and publishes the outcome on the main thread. StartAsync
 * launches LoadAsync once and posts its result to the host; LoadSync starts the same task if
 * needed, but blocks for it and completes directly. Both end in Complete, where the first result
 * wins. LoadAsync looks for a local file, otherwise downloads it, then undoes the scrambling and
 * parses the archive unless the entry is a raw file. Expected failures travel as an error text in
 * the result tuple.
 */
using Engine.Assets.Download;
using Engine.Assets.Manifest;
using Engine.Assets.Net;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Assets.Bundles;

/// <summary>
/// One loaded bundle, shared by every asset load that needs it and counted: it is unloaded when the
/// last of them lets go. Its file is found locally (cache, built-in), fetched when missing (host mode
/// downloads into the cache, web mode into memory), then unscrambled by its load method.
/// </summary>
internal sealed class BundleProvider
{
    /// <summary>
    /// Bounds how long LoadSync may block its caller.
    /// </summary>
    private static readonly TimeSpan _syncTimeout = TimeSpan.FromSeconds(60);
    private readonly ResourcePackage _package;
    /// <summary>
    /// Null until the first start and never cleared, which is what keeps a second start from
    /// loading again.
    /// </summary>
    private Task<(BundleArchive? Archive, byte[]? Raw, string? Error)>? _task;

    public BundleProvider(ResourcePackage package, BundleEntry entry)
    {
        _package = package;
        Entry = entry;
    }

    public BundleEntry Entry { get; }

    /// <summary>
    /// Only stored here: nothing in this class reacts to it, so whoever changes the count must also
    /// call Unload.
    /// </summary>
    public int RefCount { get; set; }

    /// <summary>
    /// Also true after a failure, so check Error before using the data.
    /// </summary>
    public bool IsDone { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// Set for ordinary bundles, while RawData is set for raw files; after a failure both are null.
    /// </summary>
    public BundleArchive? Archive { get; private set; }

    public byte[]? RawData { get; private set; }

    public void StartAsync()
    {
        if (_task != null || IsDone)
        {
            return;
        }
        // Read on the calling thread before the task starts, so the load keeps these values even
        // if the package's settings change meanwhile.
        var remote = _package.Remote;
        var mode = _package.PlayMode;
        var decryption = _package.Decryption;
        var storage = _package.Storage;
        var query = _package.QueryServices;
        // The result goes back to the host that started the load, never to a later one.
        var host = AssetPackageManager.Host;
        _task = Task.Run(() => LoadAsync(mode, storage, query, remote, decryption));
        _task.ContinueWith(t =>
        {
            if (host is { IsDisposed: false })
            {
                host.MainThread.Post(() => Complete(FinishedTask.Result(t)));
            }
        }, TaskScheduler.Default);
    }

    /// <summary>Completes the load on the calling (main) thread.</summary>
    public void LoadSync()
    {
        // Does nothing when a load is already running, in which case the wait below joins that
        // task.
        StartAsync();
        if (IsDone || _task == null)
        {
            return;
        }
#pragma warning disable RS0030 // A synchronous load is asked to block the main thread until the bundle is read; the wait is bounded.
        var finished = _task.Wait(_syncTimeout);
#pragma warning restore RS0030
        // After a timeout the task keeps running, but its late result is dropped because IsDone is
        // already set.
        Complete(finished ? FinishedTask.Result(_task) : (null, null, $"Loading bundle {Entry.Name} took longer than {_syncTimeout.TotalSeconds} s."));
    }

    /// <summary>
    /// Drops the references only. IsDone and the task stay as they are, so calling StartAsync
    /// afterwards does not load again.
    /// </summary>
    public void Unload()
    {
        Archive = null;
        RawData = null;
    }

    private void Complete((BundleArchive? Archive, byte[]? Raw, string? Error) result)
    {
        // A synchronous load can finish first while the continuation's post is still queued; that
        // second call must not replace the result or log twice.
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        (Archive, RawData, Error) = result;
        if (Error != null)
        {
            Log.Error($"Bundle {Entry.Name} ({Entry.FileName}) failed to load: {Error}");
        }
    }

    private async Task<(BundleArchive?, byte[]?, string?)> LoadAsync(PlayMode mode, PackageStorage storage, IBuildinQueryServices? query,
        IRemoteServices? remote, IDecryptionServices? decryption)
    {
        try
        {
            // A null path means no usable local copy, and the branches below then decide by play
            // mode whether fetching is allowed.
            var path = FindLocal(mode, storage, query);
            byte[] bytes;
            if (path != null)
            {
                bytes = ReadScrambled(path, decryption);
            }
            else if (remote == null || mode is PlayMode.OfflinePlayMode or PlayMode.EditorSimulateMode)
            {
                return (null, null, $"{Entry.FileName} is not in the built-in folder {storage.BuiltinFolder}.");
            }
            else if (mode == PlayMode.HostPlayMode && AssetPackageManager.Settings.FileCacheEnabled)
            {
                var error = await FileDownloader.DownloadAsync(remote.GetRemoteMainURL(Entry.FileName), Entry, storage.TempBundlePath(Entry),
                    storage.CachedBundlePath(Entry), TimeSpan.FromSeconds(60), null, CancellationToken.None).ConfigureAwait(false);
                if (error != null)
                {
                    return (null, null, error);
                }
                // Reached only after a download without error, and the file is then read from the
                // cache like any local copy.
                storage.MarkVerified(Entry);
                bytes = ReadScrambled(storage.CachedBundlePath(Entry), decryption);
            }
            else
            {
                // Taken by the remaining modes, and by host mode when the file cache is switched
                // off.
                bytes = await FetchToMemoryAsync(remote).ConfigureAwait(false);
            }
            // Raw files skip archive parsing and fill the second slot; Complete copies the slots
            // to Archive, RawData and Error in this order.
            return Entry.IsRawFile ? (null, bytes, null) : (BundleArchive.Read(bytes, Entry.Name), null, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or HttpRequestException or TimeoutException
            or UnauthorizedAccessException or NotImplementedException or NotSupportedException)
        {
            // The listed exception types become the bundle's error text; other types are not
            // caught and fault the task.
            return (null, null, e.Message);
        }
    }

    private string? FindLocal(PlayMode mode, PackageStorage storage, IBuildinQueryServices? query)
    {
        // A cached copy that fails its hash is removed by the check and fetched again below.
        if (mode == PlayMode.HostPlayMode && storage.CheckCached(Entry))
        {
            return storage.CachedBundlePath(Entry);
        }
        // Offline mode goes straight to the built-in folder, whereas host mode needs the query
        // service to claim the file first. The existence check still applies, so in host mode a
        // claimed but absent file is downloaded.
        if (mode == PlayMode.OfflinePlayMode || (mode == PlayMode.HostPlayMode && query?.Query(_package.Name, Entry.FileName) == true))
        {
            var builtin = storage.BuiltinPath(Entry.FileName);
            return File.Exists(builtin) ? builtin : null;
        }
        return null;
    }

    private async Task<byte[]> FetchToMemoryAsync(IRemoteServices remote)
    {
        // Checked before the request because the decryption calls in ReadScrambled work from a
        // file path, which a download held in memory lacks.
        if (Entry.LoadMethod != LoadMethod.None)
        {
            throw new NotSupportedException($"Bundle {Entry.Name} is scrambled ({Entry.LoadMethod}); without a file cache only plain bundles can load.");
        }
        var bytes = await HttpFetch.GetBytesWithFallbackAsync(remote, Entry.FileName, TimeSpan.FromSeconds(60)).ConfigureAwait(false);
        // The cheap length comparison comes first, so a wrong size is refused without hashing.
        if (bytes.Length != Entry.Size || !string.Equals(PackageFiles.Sha256Hex(bytes), Entry.Hash, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"{Entry.FileName} from the content server does not match the manifest's size and hash.");
        }
        return bytes;
    }

    private byte[] ReadScrambled(string path, IDecryptionServices? decryption)
    {
        if (Entry.LoadMethod == LoadMethod.None)
        {
            return File.ReadAllBytes(path);
        }
        if (decryption == null)
        {
            throw new InvalidDataException($"Bundle {Entry.Name} is scrambled ({Entry.LoadMethod}) but the package has no decryption service.");
        }
        var info = new DecryptFileInfo(Entry.Name, path);
        switch (Entry.LoadMethod)
        {
            case LoadMethod.FileOffset:
            {
                // The service returns how many leading bytes to skip: offset 16 in a 100-byte file
                // leaves the last 84. Comparing as ulong before the cast keeps the int conversion
                // in range.
                var offset = decryption.LoadFromFileOffset(info);
                var all = File.ReadAllBytes(path);
                if (offset > (ulong)all.Length)
                {
                    throw new InvalidDataException($"Bundle {Entry.Name}: offset {offset} is beyond its {all.Length} bytes.");
                }
                return all.AsSpan((int)offset).ToArray();
            }
            case LoadMethod.Stream:
            {
                using var stream = decryption.LoadFromStream(info);
                // Keeps the service's chunk size between 1 byte and 1 MiB; a size of 0 would make
                // each read return 0 and look like an early end.
                var chunk = (int)Math.Clamp(decryption.GetManagedReadBufferSize(), 1u, 1u << 20);
                // The unscrambled stream must yield as many bytes as the file holds, since the
                // result is sized from the file.
                var length = new FileInfo(path).Length;
                var result = new byte[length];
                var pos = 0;
                // Reads land straight in the result: the stream unscrambles in place, no second buffer.
                while (pos < result.Length)
                {
                    // A read may return fewer bytes than asked, so the loop advances by what
                    // actually arrived.
                    var read = stream.Read(result, pos, Math.Min(chunk, result.Length - pos));
                    if (read == 0)
                    {
                        throw new InvalidDataException($"Bundle {Entry.Name} ended after {pos} of {length} bytes.");
                    }
                    pos += read;
                }
                return result;
            }
            default:
                return decryption.LoadFromMemory(info);
        }
    }
}

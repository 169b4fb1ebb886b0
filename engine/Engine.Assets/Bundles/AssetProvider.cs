/*
 * Carries one asset from request to decoded object and tells the attached handles when it ends.
 * OnStart either acquires bundles or, for a simulated package, starts a task that reads the
 * authored file; OnUpdate then moves from waiting for bundles to decoding to finishing. OnWaitStep
 * blocks on whatever the current phase waits for, and OnUpdate still draws the conclusion. Both
 * success and failure pass through OnFinished, which drops an unused or failed provider before
 * notifying handles.
 */
using Engine.Assets.Authoring;
using Engine.Assets.Decoding;
using Engine.Assets.Handles;
using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Assets.Bundles;

/// <summary>
/// The load of one asset (location + decoder), shared by all handles asking for it and counted.
/// Steps: load the bundles (with dependencies) on workers, then decode; decoders that create scene
/// objects run in the update step on the main thread, the others on a worker.
/// </summary>
internal sealed class AssetProvider : AsyncOperationBase
{
    /// <summary>
    /// Limits only the blocking wait for a decode task, not the synchronous loading of bundles.
    /// </summary>
    private static readonly TimeSpan _syncTimeout = TimeSpan.FromSeconds(60);
    private readonly ResourcePackage _package;
    private readonly List<BundleProvider> _bundles = [];
    private readonly List<HandleBase> _handles = [];
    /// <summary>
    /// Null while bundles are still awaited; OnUpdate and OnWaitStep tell the two phases apart by
    /// it. A main-thread decode from bundles finishes in one step and never sets it.
    /// </summary>
    private Task<object>? _decode;
    private bool _bundlesReleased;

    /// <summary>
    /// Entry and decoder may be null when an error is given: the error is kept here and reported by
    /// OnStart, before either is used.
    /// </summary>
    public AssetProvider(ResourcePackage package, string key, string location, AssetEntry? entry, AssetDecoder? decoder, string? error)
    {
        _package = package;
        Key = key;
        Location = location;
        Entry = entry;
        Decoder = decoder;
        StartError = error;
    }

    public string Key { get; }

    public string Location { get; }

    public AssetEntry? Entry { get; }

    public AssetDecoder? Decoder { get; }

    public string? StartError { get; }

    public object? Asset { get; private set; }

    public int RefCount => _handles.Count;

    /// <summary>
    /// The handle list is the reference count, so each Attach needs one Detach.
    /// </summary>
    public void Attach(HandleBase handle) => _handles.Add(handle);

    /// <summary>Detaches a released handle; the package unloads the provider when none is left.</summary>
    public void Detach(HandleBase handle)
    {
        _handles.Remove(handle);
        if (_handles.Count == 0)
        {
            _package.OnProviderUnused(this);
        }
    }

    public void WaitForCompletion()
    {
        if (!IsDone)
        {
            RunToCompletion();
        }
    }

    /// <summary>Frees the decoded asset and lets go of the bundles.</summary>
    public void Unload()
    {
        // Clearing Asset afterwards keeps a second call from passing the same object to the
        // decoder's unload again.
        if (IsDone && Asset != null && Decoder?.Unload is { } unload)
        {
            unload(Asset);
        }
        Asset = null;
        ReleaseBundles();
    }

    protected override void OnStart()
    {
        // Subscribed before the first possible Finish, so a start error is logged and reported to
        // handles like any later failure.
        Completed += _ => OnFinished();
        if (StartError != null)
        {
            Finish(false, StartError);
            return;
        }
        // In a simulated package no bundle is acquired, and the list stays empty.
        if (_package.Manifest is { SimulationRoot: { } root } simulated)
        {
            var entry = Entry!;
            if (entry.Bundle == GeneratedContent.BUNDLE_NAME && simulated.SimulationGeneratedRoot is { } generated)
            {
                root = generated;
            }
            var decoder = Decoder!;
            _decode = Task.Run(() => DecodeSimulated(root, entry, decoder));
            return;
        }
        // Fills the list with the asset's own bundle first, which BundleSource relies on, and its
        // dependencies. ReleaseBundles gives them back.
        _package.AcquireBundles(Entry!.Bundle, _bundles);
        foreach (var b in _bundles)
        {
            b.StartAsync();
        }
    }

    protected override void OnUpdate()
    {
        if (_decode == null)
        {
            foreach (var b in _bundles)
            {
                if (!b.IsDone)
                {
                    return;
                }
            }
            // Errors are looked at only after all bundles have ended, so a failed one is reported
            // once none is still loading.
            var failed = _bundles.FirstOrDefault(b => b.Error != null);
            if (failed != null)
            {
                Finish(false, $"Asset '{Location}' could not load bundle {failed.Entry.Name}: {failed.Error}");
                return;
            }
            var source = BundleSource();
            if (Decoder!.NeedsMainThread)
            {
                Complete(() => Decoder.Decode(source));
                return;
            }
            // The worker's result is picked up by a later update step, through the branch below.
            _decode = Task.Run(() => Decoder.Decode(source));
            return;
        }
        if (_decode.IsCompleted)
        {
            var task = _decode;
            // A simulated load for a main-thread decoder returns the source instead of the asset,
            // so decoding happens here. A faulted task takes the other branch, where Complete
            // turns its exception into a failed operation.
            if (task.IsCompletedSuccessfully && FinishedTask.Result(task) is AssetSource simulated && Decoder!.NeedsMainThread)
            {
                Complete(() => Decoder.Decode(simulated));
            }
            else
            {
                Complete(() => FinishedTask.Result(task));
            }
        }
    }

    /// <summary>
    /// Does not finish a successful load itself: after the wait, OnUpdate finds the bundles done or
    /// the task completed and goes on from there.
    /// </summary>
    protected override void OnWaitStep()
    {
        if (_decode == null)
        {
            foreach (var b in _bundles)
            {
                b.LoadSync();
            }
        }
        else if (!_decode.IsCompleted && !((IAsyncResult)_decode).AsyncWaitHandle.WaitOne(_syncTimeout))
        {
            Finish(false, $"Asset '{Location}' took longer than {_syncTimeout.TotalSeconds} s to decode.");
        }
    }

    private void Complete(Func<object> decode)
    {
        try
        {
            // The asset is set before Finish so that completion handlers can already read it.
            Asset = decode();
            Finish(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Task failures may arrive wrapped; the innermost exception gives the message that
            // names the real cause.
            var inner = e is AggregateException a ? a.GetBaseException() : e;
            Finish(false, $"Asset '{Location}' could not be decoded as {Decoder!.Name}: {inner.Message}");
        }
    }

    private void OnFinished()
    {
        if (Status == OperationStatus.Failed)
        {
            Log.Error(Error);
        }
        // Handles may all have been released while the load was running; the result is then freed
        // at once instead of being kept without an owner.
        if (_handles.Count == 0 || Status == OperationStatus.Failed)
        {
            // Unused, or failed: forget it so the next request loads afresh.
            _package.ForgetProvider(this);
            Unload();
        }
        // Iterates over a copy because a completion callback may release its handle, which removes
        // it from the list through Detach.
        foreach (var h in _handles.ToArray())
        {
            h.NotifyCompleted();
        }
    }

    private void ReleaseBundles()
    {
        // Unload can be reached both from OnFinished and from the package, but the bundles must be
        // given back just once.
        if (_bundlesReleased)
        {
            return;
        }
        _bundlesReleased = true;
        _package.ReleaseBundles(_bundles);
        _bundles.Clear();
    }

    private AssetSource BundleSource()
    {
        var main = _bundles[0];
        var entryName = Entry!.Entry;
        if (main.Entry.IsRawFile)
        {
            // A raw bundle is the asset's bytes as a whole, with no archive to look up companions
            // in.
            return new AssetSource(_package, Location, entryName, main.RawData!, _ => throw new InvalidDataException($"Raw file '{Location}' has no companions."));
        }
        var archive = main.Archive!;
        // Serves the asset's own entry and its companions alike, both from the main bundle; a
        // missing name throws with the bundle named.
        ReadOnlyMemory<byte> Read(string name) => archive.Contains(name)
            ? archive.GetEntry(name)
            : throw new InvalidDataException($"Bundle {main.Entry.Name} has no entry '{name}'.");
        return new AssetSource(_package, Location, entryName, Read(entryName), Read);
    }

    /// <summary>
    /// Runs on a worker. It returns either the decoded asset or, for a main-thread decoder, the
    /// AssetSource that OnUpdate recognises by its type.
    /// </summary>
    private object DecodeSimulated(string root, AssetEntry entry, AssetDecoder decoder)
    {
        var fullRoot = Path.GetFullPath(root);
        byte[] ReadFile(string name)
        {
            var path = Path.GetFullPath(Path.Combine(fullRoot, name));
            // Compares resolved paths, so "../x" is refused. The added separator keeps a sibling
            // such as "Content2" from matching the root "Content".
            if (!path.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new InvalidDataException($"Refused content path '{name}': it leaves {fullRoot}.");
            }
            return File.ReadAllBytes(path);
        }
        var source = new AssetSource(_package, Location, entry.Entry, ReadFile(entry.Entry), n => ReadFile(n));
        if (!decoder.NeedsMainThread)
        {
            return decoder.Decode(source);
        }
        // Scene objects are made on the main thread: hand the source back and decode in the update step.
        return source;
    }
}

/*
 * Finds the manifest of PackageVersion on a worker task and makes it active on the main thread.
 * OnStart turns down a package that is not initialised; WorkAsync then tries the current manifest,
 * the cache, the built-in folder and the remote services, as far as the play mode allows, and
 * leaves the result in _manifest for OnWorkDone. The manifest, play mode and remote services are
 * copied in the constructor, so later changes to them are not seen.
 */
using Engine.Assets.Manifest;
using Engine.Assets.Package;
using Engine.Assets.Services;

namespace Engine.Assets.Operations;

/// <summary>
/// Makes a version's manifest the package's active one: from the cache, the built-in folder or the
/// content server (checked against its hash file, then cached). With auto-save the version is written
/// as the one to start with next time.
/// </summary>
public sealed class UpdatePackageManifestOperation : BackgroundOperation
{
    private readonly ResourcePackage _package;
    private readonly PackageManifest? _current;
    private readonly bool _currentDoubted;
    private readonly PlayMode _mode;
    private readonly IRemoteServices? _remote;
    private PackageManifest? _manifest;

    internal UpdatePackageManifestOperation(ResourcePackage package, string packageVersion, bool autoSaveVersion, TimeSpan timeout)
    {
        _package = package;
        _current = package.Manifest;
        _currentDoubted = package.ManifestDoubted;
        _mode = package.PlayMode;
        _remote = package.Remote;
        PackageVersion = packageVersion;
        AutoSaveVersion = autoSaveVersion;
        Timeout = timeout;
    }

    public string PackageVersion { get; }

    public bool AutoSaveVersion { get; }

    public TimeSpan Timeout { get; }

    /// <summary>
    /// Finishing without calling the base leaves no worker task, so neither WorkAsync nor
    /// OnWorkDone runs for a package that is not ready.
    /// </summary>
    protected override void OnStart()
    {
        if (_package.InitializeStatus != OperationStatus.Succeeded)
        {
            Finish(false, $"Package {_package.Name} is not initialized.");
            return;
        }
        base.OnStart();
    }

    protected override async Task WorkAsync(CancellationToken cancellation)
    {
        ManifestStore.CheckVersion(PackageVersion);
        var storage = _package.Storage;
        // Returning here also skips the cache check and the saving of the version below.
        if (_mode == PlayMode.EditorSimulateMode)
        {
            // The simulated manifest stands for every version.
            _manifest = _current;
            return;
        }
        // Asking for the version already active costs no manifest read, unless that manifest was
        // in doubt when the operation was created; then it is looked up again like any other.
        if (_current?.PackageVersion == PackageVersion && !_currentDoubted)
        {
            _manifest = _current;
        }
        else if (_mode == PlayMode.OfflinePlayMode)
        {
            _manifest = ManifestStore.LoadBuiltinVersion(_package.Name, PackageVersion, storage)
                ?? throw new InvalidDataException($"Offline package {_package.Name} has no built-in manifest of version {PackageVersion}.");
        }
        else
        {
            var cacheEnabled = AssetPackageManager.Settings.FileCacheEnabled;
            // Local copies come first so that the network is used only when neither has this
            // version. A damaged cached copy counts as a miss, and with caching off the cache is
            // not consulted.
            _manifest = (cacheEnabled ? TryCached(storage) : null) ?? ManifestStore.LoadBuiltinVersion(_package.Name, PackageVersion, storage);
            if (_manifest == null)
            {
                if (_remote == null)
                {
                    throw new InvalidDataException($"Package {_package.Name} has no remote services to fetch version {PackageVersion}.");
                }
                // The downloaded bytes and hash come back beside the parsed manifest, so the cache
                // stores what was fetched rather than a rewritten copy.
                var (manifest, bytes, hash) = await ManifestStore.DownloadAsync(_package.Name, PackageVersion, _remote, Timeout, cancellation).ConfigureAwait(false);
                if (cacheEnabled)
                {
                    ManifestStore.SaveToCache(storage, PackageVersion, bytes, hash);
                }
                _manifest = manifest;
            }
        }
        // Runs for a reused current manifest too, so a repeated update checks the cached bundles
        // again. The version is saved only after the check, so an abort during it leaves the
        // previously saved version in place.
        if (_mode == PlayMode.HostPlayMode && AssetPackageManager.Settings.FileCacheEnabled)
        {
            // Cached files are trusted by hash, not by size: one found broken now is missing for the downloader built next.
            storage.CheckCachedFiles(_manifest!.Bundles, cancellation);
            if (AutoSaveVersion)
            {
                // InitializationOperation reads this file at the next start. A failed write throws
                // CacheWriteException, which ends the operation with FailureKind.Storage before
                // the manifest becomes active.
                PackageStorage.WriteAtomically(storage.SavedVersionFile, System.Text.Encoding.UTF8.GetBytes(PackageVersion));
            }
        }
    }

    /// <summary>
    /// Outside simulate mode, WorkAsync has either set the manifest or thrown by now.
    /// </summary>
    protected override void OnWorkDone() => _package.SetActiveManifest(_manifest!);

    /// <summary>
    /// Turns only InvalidDataException into a miss, so that the lookup goes on to the next source;
    /// other exceptions pass on and end the operation as failed.
    /// </summary>
    private PackageManifest? TryCached(PackageStorage storage)
    {
        try
        {
            return ManifestStore.LoadCached(_package.Name, PackageVersion, storage);
        }
        catch (InvalidDataException e)
        {
            Engine.Core.Diagnostics.Log.Warning($"Cached manifest ignored, fetching it again: {e.Message}");
            return null;
        }
    }
}

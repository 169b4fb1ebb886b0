/*
 * Runs a package from initialisation to teardown. CompleteInitialization stores the mode, services
 * and manifest; until then a load returns a provider that carries an error. A load looks its
 * location up in the manifest, resolves a decoder and shares one AssetProvider per location and
 * decoder, while AcquireBundles and ReleaseBundles count references on the bundles behind the
 * assets. The two dictionaries hold what is live, and entries leave them as providers fall unused
 * and reference counts reach zero. Longer work goes to operation objects started through
 * AssetPackageManager. DestroyInternal empties everything and sets the status back to None.
 */
using Engine.Assets.Bundles;
using Engine.Assets.Decoding;
using Engine.Assets.Download;
using Engine.Assets.Handles;
using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using Engine.Assets.Services;
using Engine.Core.Diagnostics;

namespace Engine.Assets.Package;

/// <summary>
/// A named resource package: initialised for a play mode, it holds the active manifest, finds its
/// files in the built-in folder, the cache or on the content server, downloads what is missing, and
/// loads assets by location into counted handles.
/// </summary>
public sealed class ResourcePackage
{
    /// <summary>
    /// Keyed by location and decoder name, as built in GetProvider; requests rejected there are
    /// never entered.
    /// </summary>
    private readonly Dictionary<string, AssetProvider> _providers = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by bundle name. A bundle that failed to load stays here until its last reference goes
    /// or AcquireBundles replaces it.
    /// </summary>
    private readonly Dictionary<string, BundleProvider> _bundles = new(StringComparer.Ordinal);

    internal ResourcePackage(string name)
    {
        Name = name;
        Storage = new PackageStorage(name);
    }

    public string Name { get; }

    public PlayMode PlayMode { get; private set; }

    /// <summary>
    /// GetProvider refuses to load unless this is Succeeded; CompleteInitialization sets that and
    /// DestroyInternal takes it back to None.
    /// </summary>
    public OperationStatus InitializeStatus { get; private set; }

    public PackageStorage Storage { get; }

    /// <summary>The active manifest; null before initialisation (and in web mode before the first manifest update).</summary>
    public PackageManifest? Manifest { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Assets loaded or loading now.</summary>
    public int LoadedAssetCount => _providers.Count;

    /// <summary>Bundles loaded or loading now.</summary>
    public int LoadedBundleCount => _bundles.Count;

    /// <summary>
    /// Null in editor and offline modes, which have no content server.
    /// </summary>
    internal IRemoteServices? Remote { get; private set; }

    /// <summary>
    /// Null in editor and web modes, whose parameters supply no decryption.
    /// </summary>
    internal IDecryptionServices? Decryption { get; private set; }

    internal IBuildinQueryServices? QueryServices { get; private set; }

    /// <summary>
    /// Throws at once on null parameters. The mode, services and status are set only by
    /// CompleteInitialization, so wait for the returned operation before loading.
    /// </summary>
    public InitializationOperation InitializeAsync(InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var op = new InitializationOperation(this, parameters);
        AssetPackageManager.StartOperation(op);
        return op;
    }

    /// <summary>The version of the active manifest, or empty.</summary>
    public string GetPackageVersion() => Manifest?.PackageVersion ?? "";

    public RequestPackageVersionOperation RequestPackageVersionAsync(int timeoutSeconds = 60)
    {
        var op = new RequestPackageVersionOperation(this, TimeSpan.FromSeconds(timeoutSeconds));
        AssetPackageManager.StartOperation(op);
        return op;
    }

    /// <summary>
    /// A null version is passed on as an empty string.
    /// </summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeoutSeconds = 60)
    {
        var op = new UpdatePackageManifestOperation(this, packageVersion ?? "", autoSaveVersion, TimeSpan.FromSeconds(timeoutSeconds));
        AssetPackageManager.StartOperation(op);
        return op;
    }

    /// <summary>
    /// A downloader of every file of the active manifest that is neither cached nor built in; not started
    /// until <see cref="ResourceDownloaderOperation.BeginDownload"/>. Only host mode downloads ahead.
    /// </summary>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeoutSeconds = 60)
    {
        var files = new List<BundleEntry>();
        // In other modes, without a manifest or with the file cache off, the list stays empty and
        // the caller still gets a downloader.
        if (PlayMode == PlayMode.HostPlayMode && Manifest != null && AssetPackageManager.Settings.FileCacheEnabled)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var b in Manifest.Bundles)
            {
                // Several bundle entries may name the same file; the set lets it be checked and
                // queued once.
                if (seen.Add(b.FileName) && NeedsDownload(b))
                {
                    files.Add(b);
                }
            }
        }
        return new ResourceDownloaderOperation(this, files, downloadingMaxNumber, failedTryAgain, TimeSpan.FromSeconds(timeoutSeconds));
    }

    public ClearUnusedCacheFilesOperation ClearUnusedCacheFilesAsync()
    {
        var op = new ClearUnusedCacheFilesOperation(this);
        AssetPackageManager.StartOperation(op);
        return op;
    }

    /// <summary>
    /// False for each location while there is no manifest.
    /// </summary>
    public bool CheckLocationValid(string location) => Manifest?.FindAsset(location) != null;

    public AssetHandle LoadAssetAsync<T>(string location) where T : class => LoadAssetAsync(location, typeof(T));

    /// <summary>
    /// Problems with the location or type don't throw here: the handle's provider carries the error
    /// text instead.
    /// </summary>
    public AssetHandle LoadAssetAsync(string location, Type? type = null)
    {
        var provider = GetProvider(location, type);
        return new AssetHandle(provider, location);
    }

    /// <summary>
    /// Takes the same path as the asynchronous load, then blocks on the handle, so it joins a load
    /// of the same asset already in progress.
    /// </summary>
    public AssetHandle LoadAssetSync<T>(string location) where T : class
    {
        var handle = LoadAssetAsync<T>(location);
        handle.WaitForAsyncComplete();
        return handle;
    }

    /// <summary>
    /// Asking for byte arrays makes the decoder lookup choose by that type; raw files share the
    /// provider dictionary with other assets.
    /// </summary>
    public RawFileHandle LoadRawFileAsync(string location) => new(GetProvider(location, typeof(byte[])), location);

    public RawFileHandle LoadRawFileSync(string location)
    {
        var handle = LoadRawFileAsync(location);
        handle.WaitForAsyncComplete();
        return handle;
    }

    /// <summary>Whether loading the location needs files that are not on this device yet.</summary>
    public bool IsNeedDownloadFromRemote(string location)
    {
        var asset = Manifest?.FindAsset(location);
        // An unknown location, a missing manifest or a mode other than host gives false.
        if (asset == null || PlayMode != PlayMode.HostPlayMode)
        {
            return false;
        }
        var list = new List<BundleEntry>();
        // Dependencies count too: a cached main bundle with one missing dependency still gives
        // true.
        CollectBundles(asset.Bundle, list);
        return list.Any(NeedsDownload);
    }

    /// <summary>
    /// The concrete parameter type decides which services are kept; editor mode falls to the
    /// default arm and gets none. The manifest may be null in web mode, which is why GetProvider
    /// tests it as well as the status.
    /// </summary>
    internal void CompleteInitialization(InitializeParameters parameters, PackageManifest? manifest)
    {
        PlayMode = parameters.PlayMode;
        (Decryption, QueryServices, Remote) = parameters switch
        {
            OfflinePlayModeParameters p => (p.DecryptionServices, (IBuildinQueryServices?)null, (IRemoteServices?)null),
            HostPlayModeParameters p => (p.DecryptionServices, p.BuildinQueryServices, p.RemoteServices),
            WebPlayModeParameters p => (null, p.BuildinQueryServices, p.RemoteServices),
            _ => (null, null, null),
        };
        Manifest = manifest;
        InitializeStatus = OperationStatus.Succeeded;
        Log.Info($"Package {Name} initialized ({PlayMode}, version '{GetPackageVersion()}').");
    }

    /// <summary>
    /// Clears the doubt even when the same manifest is set again. Providers and bundles already
    /// loaded are left alone.
    /// </summary>
    internal void SetActiveManifest(PackageManifest manifest)
    {
        if (Manifest != manifest)
        {
            Log.Info($"Package {Name} manifest is now version {manifest.PackageVersion}.");
        }
        Manifest = manifest;
        ManifestDoubted = false;
    }

    /// <summary>
    /// Set when the server's files contradict the active manifest on every try: the next manifest update of its
    /// version fetches it from the server instead of trusting the copy in memory or in the cache.
    /// </summary>
    internal bool ManifestDoubted { get; private set; }

    /// <summary>Drops the cached copy of the active manifest, which <paramref name="fileName"/> contradicts on every try.</summary>
    internal void DoubtManifest(string fileName)
    {
        // Later contradictions are ignored until SetActiveManifest clears the flag, so the files
        // are deleted once per doubt.
        if (Manifest == null || ManifestDoubted)
        {
            return;
        }
        // Set before deleting, so the next update still goes to the server when the files are
        // locked and stay on disk.
        ManifestDoubted = true;
        var version = Manifest.PackageVersion;
        try
        {
            File.Delete(Storage.CachedManifestPath(version));
            File.Delete(Storage.CachedHashPath(version));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached manifest {version} of {Name} could not be dropped: {e.Message}");
            return;
        }
        Log.Warning($"Cached manifest {version} of {Name} dropped: {fileName} does not match it on any try; the next update fetches it again.");
    }

    /// <summary>
    /// A built-in file counts only if the query service says so and the file is really there. With
    /// no query service, only the cache can spare a download.
    /// </summary>
    internal bool NeedsDownload(BundleEntry bundle) =>
        !Storage.IsCached(bundle) && !(QueryServices?.Query(Name, bundle.FileName) == true && File.Exists(Storage.BuiltinPath(bundle.FileName)));

    /// <summary>Adds the bundle and its dependencies (each once) to <paramref name="into"/>, counting a reference on each.</summary>
    internal void AcquireBundles(string bundleName, List<BundleProvider> into)
    {
        var entries = new List<BundleEntry>();
        CollectBundles(bundleName, entries);
        foreach (var entry in entries)
        {
            // A bundle that ended in an error is replaced, so a new request tries again; holders
            // of the old provider keep it and release it themselves.
            if (!_bundles.TryGetValue(entry.Name, out var provider) || (provider.IsDone && provider.Error != null))
            {
                provider = new BundleProvider(this, entry);
                _bundles[entry.Name] = provider;
            }
            provider.RefCount++;
            into.Add(provider);
        }
    }

    /// <summary>
    /// Call once for each AcquireBundles, with the list it filled. A bundle shared by two assets
    /// goes from 2 to 1 and stays, then from 1 to 0 and is unloaded.
    /// </summary>
    internal void ReleaseBundles(List<BundleProvider> bundles)
    {
        foreach (var b in bundles)
        {
            if (--b.RefCount > 0)
            {
                continue;
            }
            b.Unload();
            // The name may by now belong to a replacement made after a failure; only this very
            // provider's entry is removed.
            if (_bundles.TryGetValue(b.Entry.Name, out var current) && current == b)
            {
                _bundles.Remove(b.Entry.Name);
            }
        }
    }

    /// <summary>
    /// Forgotten first, so the next request for the key starts a new provider. One that is still
    /// loading is not unloaded here.
    /// </summary>
    internal void OnProviderUnused(AssetProvider provider)
    {
        ForgetProvider(provider);
        if (provider.IsDone)
        {
            provider.Unload();
        }
    }

    internal void ForgetProvider(AssetProvider provider)
    {
        // Compares the instance because a newer provider may hold the same key.
        if (_providers.TryGetValue(provider.Key, out var current) && current == provider)
        {
            _providers.Remove(provider.Key);
        }
    }

    internal void DestroyInternal()
    {
        IsDestroyed = true;
        // Assets are unloaded before the bundles they came from. The loop walks a copy, so it
        // holds up if an Unload changes the dictionary.
        foreach (var p in _providers.Values.ToArray())
        {
            p.Unload();
        }
        _providers.Clear();
        foreach (var b in _bundles.Values)
        {
            b.Unload();
        }
        _bundles.Clear();
        Manifest = null;
        InitializeStatus = OperationStatus.None;
    }

    /// <summary>
    /// Needs a manifest. Walks depth first, the bundle before its dependencies, and skips names the
    /// manifest doesn't know.
    /// </summary>
    private void CollectBundles(string bundleName, List<BundleEntry> into)
    {
        var manifest = Manifest!;
        var pending = new Stack<string>();
        pending.Push(bundleName);
        while (pending.Count > 0)
        {
            var entry = manifest.FindBundle(pending.Pop());
            // Skipping entries already listed also ends the walk when dependencies form a cycle.
            if (entry == null || into.Contains(entry))
            {
                continue;
            }
            into.Add(entry);
            // Pushed backwards so they pop in listed order: if A needs B and C, and B needs D, the
            // result is A, B, D, C.
            for (var i = entry.Dependencies.Count - 1; i >= 0; i--)
            {
                pending.Push(entry.Dependencies[i]);
            }
        }
    }

    private AssetProvider GetProvider(string location, Type? type)
    {
        var entry = Manifest?.FindAsset(location ?? "");
        var decoder = entry == null ? null : AssetDecoders.Resolve(entry.Type, type);
        // The decoder's name comes before the requested type's, so requests for different types
        // that resolve to the same decoder share a provider.
        var key = $"{location}|{decoder?.Name ?? type?.Name}";
        if (_providers.TryGetValue(key, out var existing))
        {
            return existing;
        }
        string? error = null;
        if (InitializeStatus != OperationStatus.Succeeded || Manifest == null)
        {
            error = $"Package {Name} has no manifest yet; cannot load '{location}'.";
        }
        else if (entry == null)
        {
            error = $"Asset location '{location}' is not in package {Name} {Manifest.PackageVersion}.";
        }
        else if (decoder == null)
        {
            error = $"Asset '{location}' is a {entry.Type} and cannot load as {type?.Name ?? "object"}.";
        }
        var provider = new AssetProvider(this, key, location ?? "", entry, decoder, error);
        // A rejected request is not stored, so the same call can succeed later, for instance after
        // a manifest update. It is still started below, so its handle has a running operation
        // behind it.
        if (error == null)
        {
            _providers.Add(key, provider);
        }
        AssetPackageManager.StartOperation(provider);
        return provider;
    }
}

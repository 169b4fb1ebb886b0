using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// The asset package manager: named resource packages (one of them the default), the scheduler that
/// steps their asynchronous operations within a per-frame time slice, and the settings they share.
/// Main thread only; background work posts its results to the host's main-thread queue.
/// </summary>
public static class AssetPackageManager
{
    private static readonly Dictionary<string, ResourcePackage> _packages = new(StringComparer.Ordinal);
    private static GameHost? _host;

    public static bool IsInitialized => _host != null && !_host.IsDisposed;

    public static AssetSettings Settings { get; private set; } = new();

    public static OperationScheduler Scheduler { get; private set; } = new();

    public static ResourcePackage? DefaultPackage { get; private set; }

    public static IReadOnlyCollection<ResourcePackage> Packages => _packages.Values;

    /// <summary>Plugs the scheduler into <paramref name="host"/> (the current host when none is given).</summary>
    public static void Initialize(GameHost? host = null, AssetSettings? settings = null)
    {
        host ??= GameHost.Current ?? throw new InvalidOperationException("AssetPackageManager.Initialize needs a running GameHost.");
        if (IsInitialized)
        {
            if (_host == host)
            {
                Log.Warning("AssetPackageManager is already initialized.");
                return;
            }
            Destroy();
        }
        _packages.Clear();
        DefaultPackage = null;
        _host = host;
        AssetDecoders.ResetTemplateHolder();
        ObjectSpawner.ResetAll();
        Settings = settings ?? new AssetSettings();
        Scheduler = new OperationScheduler();
        host.AddSystem(FramePhase.Update, Scheduler);
    }

    /// <summary>Limits the main-thread time the scheduler spends per frame.</summary>
    public static void SetOperationTimeSlice(long milliseconds) => Scheduler.TimeSliceMilliseconds = milliseconds;

    /// <summary>Switches the file cache off (web players) or on.</summary>
    public static void SetFileCacheEnabled(bool enabled) => Settings.FileCacheEnabled = enabled;

    public static ResourcePackage CreatePackage(string packageName)
    {
        EnsureInitialized();
        if (!PackageFiles.IsSafeFileName(packageName))
        {
            throw new ArgumentException($"Package name '{packageName}' must be a plain file name.", nameof(packageName));
        }
        if (_packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException($"Package {packageName} already exists.");
        }
        var package = new ResourcePackage(packageName);
        _packages.Add(packageName, package);
        return package;
    }

    public static ResourcePackage? TryGetPackage(string packageName) => _packages.GetValueOrDefault(packageName);

    public static ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"Package {packageName} does not exist.");

    public static bool ContainsPackage(string packageName) => _packages.ContainsKey(packageName);

    public static void SetDefaultPackage(ResourcePackage package) => DefaultPackage = package;

    /// <summary>Starts an operation: its start step runs now, its update step every frame until done.</summary>
    public static void StartOperation(AsyncOperationBase operation)
    {
        EnsureInitialized();
        Scheduler.StartOperation(operation);
    }

    public static AssetHandle LoadAssetAsync<T>(string location) where T : class => RequireDefault().LoadAssetAsync<T>(location);

    public static RawFileHandle LoadRawFileAsync(string location) => RequireDefault().LoadRawFileAsync(location);

    /// <summary>Shuts the manager down: running operations are abandoned and every loaded asset is unloaded.</summary>
    public static void Destroy()
    {
        if (_host != null)
        {
            Log.Info("AssetPackageManager destroyed.");
        }
        Scheduler.AbortAll();
        ObjectSpawner.ResetAll();
        foreach (var package in _packages.Values)
        {
            package.DestroyInternal();
        }
        _packages.Clear();
        DefaultPackage = null;
        if (_host is { IsDisposed: false })
        {
            _host.RemoveSystem(FramePhase.Update, Scheduler);
        }
        _host = null;
    }

    /// <summary>Runs <paramref name="work"/> on the main thread at the start of the next frame.</summary>
    internal static void Post(Action work)
    {
        var host = _host;
        if (host is { IsDisposed: false })
        {
            host.MainThread.Post(work);
        }
    }

    private static ResourcePackage RequireDefault() =>
        DefaultPackage ?? throw new InvalidOperationException("No default package: call SetDefaultPackage first.");

    private static void EnsureInitialized()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("AssetPackageManager is not initialized.");
        }
    }
}

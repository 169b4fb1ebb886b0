using Engine.Assets.Handles;
using Engine.Assets.Manifest;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Spawner;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Assets;

/// <summary>
/// The asset package manager: named resource packages (one of them the default), the scheduler that
/// steps their asynchronous operations within a per-frame time slice, and the settings they share.
/// Main thread only; background work posts its results to the host's main-thread queue.
/// Everything it holds belongs to the running <see cref="GameHost"/>: a new host starts with none of it.
/// </summary>
public static class AssetPackageManager
{
    public static bool IsInitialized => HostState<State>.Existing?.Host != null;

    public static AssetSettings Settings => HostState<State>.Value.Settings;

    public static OperationScheduler Scheduler => HostState<State>.Value.Scheduler;

    public static ResourcePackage? DefaultPackage => HostState<State>.Existing?.DefaultPackage;

    public static IReadOnlyCollection<ResourcePackage> Packages =>
        HostState<State>.Existing?.Packages.Values ?? (IReadOnlyCollection<ResourcePackage>)[];

    /// <summary>The host the scheduler runs in, while the manager is initialised.</summary>
    internal static GameHost? Host => HostState<State>.Existing?.Host;

    /// <summary>Plugs the scheduler into the running host; <paramref name="host"/>, when given, must be that host.</summary>
    public static void Initialize(GameHost? host = null, AssetSettings? settings = null)
    {
        var current = GameHost.Current ?? throw new InvalidOperationException("AssetPackageManager.Initialize needs a running GameHost.");
        if (host != null && host != current)
        {
            throw new InvalidOperationException("AssetPackageManager.Initialize: the given host is not the running GameHost.");
        }
        var state = HostState<State>.Value;
        if (state.Host != null)
        {
            Log.Warning("AssetPackageManager is already initialized.");
            return;
        }
        state.Host = current;
        state.Settings = settings ?? new AssetSettings();
        state.Scheduler = new OperationScheduler();
        current.AddSystem(FramePhase.Update, state.Scheduler);
    }

    /// <summary>Limits the main-thread time the scheduler spends per frame.</summary>
    public static void SetOperationTimeSlice(long milliseconds) => Scheduler.TimeSliceMilliseconds = milliseconds;

    /// <summary>Switches the file cache off (web players) or on.</summary>
    public static void SetFileCacheEnabled(bool enabled) => Settings.FileCacheEnabled = enabled;

    public static ResourcePackage CreatePackage(string packageName)
    {
        var packages = RequireInitialized().Packages;
        if (!PackageFiles.IsSafeFileName(packageName))
        {
            throw new ArgumentException($"Package name '{packageName}' must be a plain file name.", nameof(packageName));
        }
        if (packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException($"Package {packageName} already exists.");
        }
        var package = new ResourcePackage(packageName);
        packages.Add(packageName, package);
        return package;
    }

    public static ResourcePackage? TryGetPackage(string packageName) => HostState<State>.Existing?.Packages.GetValueOrDefault(packageName);

    public static ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException($"Package {packageName} does not exist.");

    public static bool ContainsPackage(string packageName) => HostState<State>.Existing?.Packages.ContainsKey(packageName) == true;

    public static void SetDefaultPackage(ResourcePackage package) => HostState<State>.Value.DefaultPackage = package;

    /// <summary>Starts an operation: its start step runs now, its update step every frame until done.</summary>
    public static void StartOperation(AsyncOperationBase operation) => RequireInitialized().Scheduler.StartOperation(operation);

    public static AssetHandle LoadAssetAsync<T>(string location) where T : class => RequireDefault().LoadAssetAsync<T>(location);

    public static RawFileHandle LoadRawFileAsync(string location) => RequireDefault().LoadRawFileAsync(location);

    /// <summary>Shuts the manager down: running operations are abandoned and every loaded asset is unloaded.</summary>
    public static void Destroy()
    {
        if (HostState<State>.Existing is not { } state)
        {
            return;
        }
        if (state.Host != null)
        {
            Log.Info("AssetPackageManager destroyed.");
        }
        state.Scheduler.AbortAll();
        ObjectSpawner.ForgetAll();
        foreach (var package in state.Packages.Values)
        {
            package.DestroyInternal();
        }
        state.Packages.Clear();
        state.DefaultPackage = null;
        if (state.Host is { IsDisposed: false } host)
        {
            host.RemoveSystem(FramePhase.Update, state.Scheduler);
        }
        state.Host = null;
    }

    private static ResourcePackage RequireDefault() =>
        DefaultPackage ?? throw new InvalidOperationException("No default package: call SetDefaultPackage first.");

    private static State RequireInitialized() =>
        HostState<State>.Existing is { Host: not null } state ? state : throw new InvalidOperationException("AssetPackageManager is not initialized.");

    private sealed class State
    {
        public readonly Dictionary<string, ResourcePackage> Packages = new(StringComparer.Ordinal);
        public GameHost? Host;
        public AssetSettings Settings = new();
        public OperationScheduler Scheduler = new();
        public ResourcePackage? DefaultPackage;
    }
}

using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Raylib.Platform;
using Game.BaseSystem;
using Game.BaseSystem.Event;
using Game.Desktop.Tour;
using GameScript.Simulation.Android;

namespace Game.Desktop.Flow;

/// <summary>
/// The default run: prepares the content (a local DevServer over the game content the build put beside
/// the client, unless --cdn names a server), then boots the patch flow in the chosen play mode.
/// </summary>
public sealed class PatchFlowApp : IDesktopStartup
{
    public const string CACHE_FOLDER = "AssetCache";
    private readonly PatchFlowOptions _options;
    private readonly object _serverGate = new();
    /// <summary>The game server address handed to the game logic (read by its session).</summary>
    public const string GAME_SERVER_VARIABLE = "GAME_SERVER_URL";

    /// <summary>The game content's simulated SDK, used by an Android run without --android-sdk.</summary>
    public const string ANDROID_SDK_SCRIPT = "Android/simulated-sdk.json";

    private DevServerChild? _server;
    private SimulatedSdkScript? _androidSdk;
    private SimulatedJavaSide? _javaSide;
    private DesktopContext? _context;
    private bool _stopped;
    private TourDriver? _tour;
    private Task<Prepared>? _prepared;

    public PatchFlowApp(PatchFlowOptions options) => _options = options;

    /// <summary>Finds the content (and starts the local server) and reads the boot's built-in files while the window opens.</summary>
    public void StartEarly() => _prepared = Task.Run(PrepareAsync);

    /// <summary>The patch window's template, whose texts are the first screen's (null when there is none to read).</summary>
    public string? FirstScreenText()
    {
        if (BundledSampleContent.Find(AppContext.BaseDirectory, out _) is not { } content)
        {
            return null;
        }
        try
        {
            return File.ReadAllText(BuiltinViews.PathOf(content.BuiltinRoot, FsmPatchPrepare.PATCH_WINDOW_TEMPLATE));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its glyphs are then rasterised when it draws, as any text's are.
            return null;
        }
    }

    /// <summary>Watches each settled screen of a --tour run (benchmarks); null watches nothing.</summary>
    public ITourProbe? TourProbe { get; init; }

    /// <summary>A tour's frames each count 1/60 s, so its drags, glides and pictures do not depend on the machine's load.</summary>
    public bool FixedTimeStep => _options.TourFolder != null;

    public void Start(DesktopContext context)
    {
        _context = context;
        if (_options.LogFile != null)
        {
            Log.AddSink(new FileLogSink(_options.LogFile));
        }
        if (_options.Platform is { } platform)
        {
            Application.Platform = platform;
        }
        // The desktop's Java side: its asset helper reads the built-in folder (the version override file); an Android
        // run's scripted SDK answers on it.
        _javaSide = SimulatedJavaSide.Install();
        if (Application.Platform == RuntimePlatform.Android)
        {
            // Read now, so a broken script stops the client before anything starts.
            _androidSdk = SimulatedSdkScript.Load(AndroidSdkFile());
        }
        if (_options.OpenUrls)
        {
            UrlLauncher.Attach(SystemBrowser.Open);
        }
        if (_options.TourFolder is { } tourFolder)
        {
            _tour = StartTour(context, tourFolder, TourProbe);
        }
        if (_options.Unattended)
        {
            context.Host.AddSystem(FramePhase.Update, new UnattendedPresser(_tour == null ? null : _tour.TapsLater));
        }
        Application.Quitting += StopServer;
        // The one application event hook of the run: quit listeners still have the asset system.
        new SceneObject("GlobalAppHook").AddComponent<GlobalAppHook>();
        var host = context.Host;
        FirstPatchWindowFrame.Watch(host);
        // Starting the local server takes a moment; the window keeps drawing meanwhile. Content that is ready already
        // (a given server) is posted at once, so the first frame boots.
        (_prepared ?? Task.Run(PrepareAsync)).ContinueWith(t => host.MainThread.Post(() => OnPrepared(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Fails the run when a tour did not pass, or did not get to its end.</summary>
    public int ExitCode => _tour is { Passed: not true } ? DesktopRunner.EXIT_FAILED : DesktopRunner.EXIT_OK;

    private static TourDriver StartTour(DesktopContext context, string folder, ITourProbe? probe)
    {
        if (context.Host.Backend is not RaylibBackend window)
        {
            throw new InvalidDataException("--tour needs a window; it cannot run with --headless.");
        }
        Directory.CreateDirectory(folder);
        var script = TourScript.Load(TourScript.Find(DesktopContext.ContentPath));
        if (script.Account is { } account)
        {
            SystemInfo.SetDeviceUniqueIdentifier(account);
        }
        var tour = new TourDriver(script, folder, window, probe);
        // After the window's own input, so the tour's finger is seen in the same frame.
        context.Host.AddSystem(FramePhase.Input, tour);
        return tour;
    }

    /// <summary>Creates the start-up object with its configured play mode and lets it start.</summary>
    public static Boot CreateBoot(PlayMode playMode)
    {
        var obj = new SceneObject("Boot");
        // Inactive while configured: the component starts up as soon as it wakes.
        obj.SetActive(false);
        obj.SurvivesSceneChange = true;
        var boot = obj.AddComponent<Boot>();
        boot.PlayMode = playMode;
        obj.SetActive(true);
        return boot;
    }

    private string AndroidSdkFile()
    {
        if (_options.AndroidSdkFile != null)
        {
            return _options.AndroidSdkFile;
        }
        // The game's script is in the content copied beside the client.
        return Path.Combine(DesktopContext.ContentPath, ANDROID_SDK_SCRIPT);
    }

    /// <summary>The content server URL, the built-in folder to use (null: the one shipped beside the client) and its files read ahead.</summary>
    private readonly record struct Prepared(string CdnUrl, string? BuiltinRoot, BootPrefetch? Prefetch);

    private async Task<Prepared> PrepareAsync()
    {
        var content = BundledSampleContent.Find(AppContext.BaseDirectory, out var missing);
        var prefetch = content == null ? null : BootPrefetch.Start(content.BuiltinRoot);
        if (_options.CdnUrl != null)
        {
            // A deployment's content server: built-in resources ship beside the client, and the module key comes from
            // the deployment's settings (--module-key or GAME_MODULE_PUBLIC_KEY), never from the local content's development key.
            return new Prepared(_options.CdnUrl, content?.BuiltinRoot, prefetch);
        }
        if (content == null)
        {
            throw new InvalidOperationException($"The game content the client's build puts beside it is missing ({missing}); rebuild the client or run with --cdn URL.");
        }
        if (_options.ModuleKeyFile == null)
        {
            // The local content's game logic is signed with the build's development key.
            PackageSettings.MODULE_PUBLIC_KEY_PEM = content.ModulePublicKeyPem;
        }
        var server = await DevServerChild.StartContentAsync(content.DevServerDll, content.CdnRoot, content.ServerModule).ConfigureAwait(false);
        lock (_serverGate)
        {
            if (_stopped)
            {
                // The client quit while the server was starting.
                server.Dispose();
                throw new OperationCanceledException("The client quit while the content server started.");
            }
            _server = server;
        }
        Log.Info($"Local content server {server.BaseUrl} (process {server.ProcessId}) serves {content.CdnRoot}.");
        if (Environment.GetEnvironmentVariable(GAME_SERVER_VARIABLE) is not { Length: > 0 })
        {
            // The same local server speaks the game protocol through the game's server module; the game logic logs in to it.
            var gameUrl = new UriBuilder(server.BaseUrl) { Scheme = "ws", Path = "/ws" }.Uri.ToString();
            Environment.SetEnvironmentVariable(GAME_SERVER_VARIABLE, gameUrl);
            Log.Info($"Local game server {gameUrl}.");
        }
        return new Prepared(server.BaseUrl, content.BuiltinRoot, prefetch);
    }

    private void OnPrepared(Task<Prepared> prepared)
    {
        if (prepared.IsFaulted)
        {
            _context!.Fail("Preparing the content failed: " + prepared.Exception!.GetBaseException().Message);
            return;
        }
        var (cdnUrl, builtinRoot, prefetch) = FinishedTask.Result(prepared);
        PackageSettings.CDN_URL = cdnUrl;
        if (_options.ModuleKeyPem != null)
        {
            PackageSettings.MODULE_PUBLIC_KEY_PEM = _options.ModuleKeyPem;
        }
        if (builtinRoot != null)
        {
            Application.StreamingAssetsPath = builtinRoot;
        }
        if (_options.ResetCache)
        {
            var cache = Path.Combine(Application.PersistentDataPath, CACHE_FOLDER);
            if (Directory.Exists(cache))
            {
                Directory.Delete(cache, recursive: true);
            }
            Log.Info("Resource cache cleared: " + cache);
        }
        Log.Info($"Patch flow: content server {PackageSettings.CDN_URL}, play mode {_options.PlayMode}, platform {Application.Platform}.");
        if (_androidSdk != null && _javaSide != null && GameHost.Current is { IsDisposed: false } host)
        {
            // The SDK starts with the application, just before the start-up object brings up its receiver.
            SimulatedAndroidSdk.Install(host, _javaSide, _androidSdk);
        }
        prefetch?.Install();
        CreateBoot(_options.PlayMode);
    }

    private void StopServer()
    {
        lock (_serverGate)
        {
            _stopped = true;
            _server?.Dispose();
        }
    }
}

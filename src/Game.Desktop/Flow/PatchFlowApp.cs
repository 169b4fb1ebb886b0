using Engine.Assets;
using Engine.Core;
using Game.BaseSystem;
using Game.BaseSystem.Event;

namespace Game.Desktop.Flow;

/// <summary>
/// The default run: prepares the content (a local DevServer over freshly built sample content unless
/// --cdn names a server), then boots the patch flow in the chosen play mode.
/// </summary>
public sealed class PatchFlowApp : IDesktopStartup
{
    public const string CACHE_FOLDER = "AssetCache";
    private readonly PatchFlowOptions _options;
    private readonly object _serverGate = new();
    /// <summary>The game server address handed to the game logic (read by the sample's session).</summary>
    public const string GAME_SERVER_VARIABLE = "GAME_SERVER_URL";

    private DevServerChild? _server;
    private bool _stopped;

    public PatchFlowApp(PatchFlowOptions options) => _options = options;

    public void Start(DesktopContext context)
    {
        if (_options.LogFile != null)
        {
            Log.AddSink(new FileLogSink(_options.LogFile));
        }
        if (_options.Platform is { } platform)
        {
            Application.Platform = platform;
        }
        if (_options.Unattended)
        {
            context.Host.AddSystem(FramePhase.Update, new UnattendedPresser());
        }
        Application.Quitting += StopServer;
        // The one application event hook of the run: quit listeners still have the asset system.
        new SceneObject("GlobalAppHook").AddComponent<GlobalAppHook>();
        var host = context.Host;
        // Building content and starting the server take seconds; the window keeps drawing meanwhile.
        Task.Run(Prepare).ContinueWith(t => host.MainThread.Post(() => OnPrepared(t)), TaskScheduler.Default);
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

    /// <summary>The content server URL and the built-in folder to use (null: the one shipped beside the client).</summary>
    private (string CdnUrl, string? BuiltinRoot) Prepare()
    {
        var repo = RepoLayout.Find();
        if (_options.CdnUrl != null && repo == null)
        {
            // A deployed client: built-in resources ship beside it, the content comes from the CDN, and the
            // module key comes from the deployment's settings (--module-key or GAME_MODULE_PUBLIC_KEY).
            return (_options.CdnUrl, null);
        }
        if (repo == null)
        {
            throw new InvalidOperationException("No checkout found above the client to build the sample content from; run with --cdn URL.");
        }
        var content = new SampleContentBuilder(repo, Path.Combine(repo.ArtifactsFolder, "sample-content")).Prepare();
        if (_options.ModuleKeyFile == null)
        {
            // The sample's game logic is signed with the checkout's local development key.
            PackageSettings.MODULE_PUBLIC_KEY_PEM = content.ModulePublicKeyPem;
        }
        if (_options.CdnUrl != null)
        {
            return (_options.CdnUrl, content.BuiltinRoot);
        }
        var server = DevServerChild.StartContent(repo.DevServerDll, content.CdnRoot);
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
        Log.Info($"Local content server {server.BaseUrl} (process {server.ProcessId}) serves version {content.Version}.");
        if (Environment.GetEnvironmentVariable(GAME_SERVER_VARIABLE) is not { Length: > 0 })
        {
            // The same local server speaks the game protocol; the sample game logic logs in to it.
            var gameUrl = new UriBuilder(server.BaseUrl) { Scheme = "ws", Path = "/ws" }.Uri.ToString();
            Environment.SetEnvironmentVariable(GAME_SERVER_VARIABLE, gameUrl);
            Log.Info($"Local game server {gameUrl}.");
        }
        return (server.BaseUrl, content.BuiltinRoot);
    }

    private void OnPrepared(Task<(string CdnUrl, string? BuiltinRoot)> prepared)
    {
        if (prepared.IsFaulted)
        {
            Log.Error("Preparing the content failed: " + prepared.Exception!.GetBaseException().Message);
            Application.Quit();
            return;
        }
        var (cdnUrl, builtinRoot) = prepared.Result;
        PackageSettings.CDN_URL = cdnUrl;
        if (_options.ModuleKeyFile != null)
        {
            PackageSettings.MODULE_PUBLIC_KEY_PEM = File.ReadAllText(_options.ModuleKeyFile);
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

using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.StateMachines;
using Game.BaseSystem;
using Game.Desktop.Flow;
using GameScript.Base.Tests.Boot;
using GameScript.Simulation.Android;
using PackTool.Sample;
using TestSupport;
using static Game.BaseSystem.PatchEventDefine;

namespace Integration.Tests.Boot;

/// <summary>
/// One client run on the headless host against a content server: a fresh data folder (or a given one),
/// the sample built-in resources, a recording platform adapter (or, for an Android player, the Android adapter
/// against the simulated SDK) and the log captured.
/// </summary>
public sealed class PatchFlowRun : IDisposable
{
    private readonly string _previousData = Application.PersistentDataPath;
    private readonly string _previousAssets = Application.StreamingAssetsPath;
    private readonly string _previousCdn = PackageSettings.CDN_URL;
    private readonly string _previousModuleKey = PackageSettings.MODULE_PUBLIC_KEY_PEM;
    private readonly RuntimePlatform _previousPlatform = Application.Platform;
    private readonly TempDir? _ownData;

    public PatchFlowRun(SampleContent content, string cdnUrl, string? dataFolder = null, SimulatedSdkScript? androidSdk = null)
    {
        if (dataFolder == null)
        {
            _ownData = new TempDir("patchdata");
            dataFolder = _ownData.Path;
        }
        Host = new GameHost();
        Application.PersistentDataPath = dataFolder;
        Application.StreamingAssetsPath = content.BuiltinRoot;
        Application.Platform = androidSdk == null ? RuntimePlatform.LinuxPlayer : RuntimePlatform.Android;
        PackageSettings.CDN_URL = cdnUrl;
        PackageSettings.MODULE_PUBLIC_KEY_PEM = content.ModulePublicKeyPem;
        // As the desktop client does: the simulated Java side, with the scripted SDK on it for an Android player.
        var javaSide = SimulatedJavaSide.Install();
        if (androidSdk == null)
        {
            Platform = new RecordingPlatformAPI(callBackOnInit: true);
        }
        else
        {
            AndroidSdk = SimulatedAndroidSdk.Install(Host, javaSide, androidSdk);
        }
        Log = new LogCapture();
        EventBus.Initialize();
        // Registered before the patch window, so this runs after the window has moved its bar.
        Count<ProgressBarEvent>(() =>
        {
            ProgressBars++;
            BarAtLastStep = SceneManager.FindAll<PatchWindow>(includeInactive: true).FirstOrDefault()?.Skin.slider?.Value;
        });
        Count<FoundUpdateFiles>(() => FoundUpdates++);
        EventBus.AddListener<DownloadProgressUpdate>(m => LastProgress = (DownloadProgressUpdate)m);
    }

    public GameHost Host { get; }

    /// <summary>The recording adapter; none for an Android player.</summary>
    public RecordingPlatformAPI? Platform { get; }

    /// <summary>The simulated SDK of an Android player.</summary>
    public SimulatedAndroidSdk? AndroidSdk { get; }

    public LogCapture Log { get; }

    public int ProgressBars { get; private set; }

    public int FoundUpdates { get; private set; }

    /// <summary>The patch window's bar right after the last real step (the game logic removes the window later).</summary>
    public float? BarAtLastStep { get; private set; }

    public DownloadProgressUpdate? LastProgress { get; private set; }

    public StateMachine Machine => PatchManager.Instance.Machine!;

    public PatchWindow Window => SceneManager.RootObjects.Select(o => o.GetComponent<PatchWindow>()).First(w => w != null)!;

    public Type? State => PatchManager.HasInstance ? PatchManager.Instance.Machine?.CurrentNodeType : null;

    /// <summary>The message boxes shown now, oldest first.</summary>
    public IReadOnlyList<PatchWindow.MessageBox> ShownBoxes => Window.MessageBoxes.Where(b => b.ActiveSelf).ToList();

    public bool GameLogicRunning => Log.Messages.Any(m => m.StartsWith("[GameLogic] running", StringComparison.Ordinal));

    public void Boot() => PatchFlowApp.CreateBoot(Engine.Assets.Package.PlayMode.HostPlayMode);

    public void StepUntil(Func<bool> condition, string what, double seconds = 60)
    {
        if (!Host.StepUntil(condition, seconds))
        {
            // The tail of the client's log says where the flow stood.
            throw new TimeoutException($"Timed out after {seconds} s waiting for {what} in state {State?.Name}; last log lines:\n"
                + string.Join("\n", Log.Messages.TakeLast(25)));
        }
    }

    /// <summary>Presses OK on the only box shown and returns its text.</summary>
    public string PressOnlyBox()
    {
        var box = Assert.Single(ShownBoxes);
        var text = box.Content;
        box.OkButton!.OnClick.Invoke();
        return text;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        Platform?.Dispose();
        Application.PersistentDataPath = _previousData;
        Application.StreamingAssetsPath = _previousAssets;
        PackageSettings.CDN_URL = _previousCdn;
        PackageSettings.MODULE_PUBLIC_KEY_PEM = _previousModuleKey;
        Application.Platform = _previousPlatform;
        _ownData?.Dispose();
    }

    private static void Count<T>(Action onMessage) where T : IEventMessage => EventBus.AddListener<T>(_ => onMessage());
}

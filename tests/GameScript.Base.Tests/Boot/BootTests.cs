/*
 * Drives the start-up component from activation to the patch state machine, checking the play mode
 * per platform, the platform adapter's callback, user events and retries. StartBoot activates a
 * configured Boot object; it corrects the mode, waits for the adapter where the platform needs it,
 * and then runs PatchManager, whose machine moves on as the host steps. Platform, paths, server
 * address and adapter are static state, so each test sets them before StartBoot and disposal
 * restores what the constructor saved. Later steps are awaited with StepUntil, while effects of a
 * sent event are checked straight after the send.
 */
using Engine.Assets;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Game.BaseSystem;
using TestSupport;
using static Game.BaseSystem.UserEventDefine;

namespace GameScript.Base.Tests.Boot;

public sealed class BootTests : IDisposable
{
    private readonly PatchWindowFixture _fx = new();
    private readonly TempDir _data = new("bootdata");
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before its
    /// overrides.
    /// </summary>
    private readonly string _previousData = Application.PersistentDataPath;
    private readonly RuntimePlatform _previousPlatform = Application.Platform;
    private readonly string _previousCdn = PackageSettings.CDN_URL;

    public BootTests()
    {
        Application.PersistentDataPath = _data.Path;
        // Nothing listens here: the version step waits on its retries, which is all these tests need.
        PackageSettings.CDN_URL = "http://127.0.0.1:9";
    }

    /// <summary>
    /// The static settings are restored before the fixture and the data folder they pointed to are
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        Application.Platform = _previousPlatform;
        Application.PersistentDataPath = _previousData;
        PackageSettings.CDN_URL = _previousCdn;
        _fx.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Columns are platform, configured mode, corrected mode and whether start-up waits for the
    /// adapter. Simulation becomes host mode on Android, iPhone and Windows and web mode on WebGL,
    /// but stays as it is on Linux. Offline mode is left alone even on Android.
    /// </summary>
    public static TheoryData<RuntimePlatform, PlayMode, PlayMode, bool> PlayModeCases => new()
    {
        { RuntimePlatform.Android, PlayMode.EditorSimulateMode, PlayMode.HostPlayMode, true },
        { RuntimePlatform.IPhonePlayer, PlayMode.EditorSimulateMode, PlayMode.HostPlayMode, true },
        { RuntimePlatform.WebGLPlayer, PlayMode.EditorSimulateMode, PlayMode.WebPlayMode, true },
        { RuntimePlatform.WindowsPlayer, PlayMode.EditorSimulateMode, PlayMode.HostPlayMode, false },
        { RuntimePlatform.LinuxPlayer, PlayMode.EditorSimulateMode, PlayMode.EditorSimulateMode, false },
        { RuntimePlatform.Android, PlayMode.OfflinePlayMode, PlayMode.OfflinePlayMode, true },
    };

    [Theory]
    [MemberData(nameof(PlayModeCases))]
    public void The_play_mode_is_corrected_per_platform_and_the_adapter_is_initialised_where_needed(
        RuntimePlatform platform, PlayMode configured, PlayMode corrected, bool waitsForAdapter)
    {
        Application.Platform = platform;
        // This adapter records the init call without answering it, so a platform that waits for
        // the callback stays paused where the assertions can see it.
        using var adapter = new RecordingPlatformAPI(callBackOnInit: false);
        using var log = new LogCapture();

        var boot = StartBoot(configured);

        Assert.Contains("资源系统运行模式：" + configured, log.Messages);
        Assert.Contains("修正资源系统运行模式：" + corrected, log.Messages);
        Assert.Equal(corrected, boot.PlayMode);
        // On Windows and Linux the adapter's init is not called at all, and start-up goes straight
        // on.
        Assert.Equal(waitsForAdapter ? 1 : 0, adapter.InitCalls);
        // Where the adapter must call back first, nothing has started yet.
        Assert.Equal(!waitsForAdapter, PatchManager.HasInstance);
        if (!waitsForAdapter)
        {
            // The manager must receive the corrected mode, not the configured one.
            Assert.Equal(corrected, PatchManager.Instance.PlayMode);
            Assert.Equal(60, Application.TargetFrameRate);
            Assert.True(Application.StayAwake);
            Assert.True(Application.RunInBackground);
        }
    }

    [Fact]
    public void The_adapter_callback_continues_the_start_up()
    {
        Application.Platform = RuntimePlatform.Android;
        // The adapter calls back during its init, so the manager and the asset system are up when
        // StartBoot returns and no stepping is needed.
        using var adapter = new RecordingPlatformAPI(callBackOnInit: true);
        StartBoot(PlayMode.HostPlayMode);
        Assert.True(PatchManager.HasInstance);
        Assert.True(AssetPackageManager.IsInitialized);
        Assert.Equal(30, AssetPackageManager.Scheduler.TimeSliceMilliseconds);
        Assert.True(AssetPackageManager.Settings.FileCacheEnabled);
    }

    [Fact]
    public void A_web_player_runs_without_the_file_cache()
    {
        Application.Platform = RuntimePlatform.WebGLPlayer;
        using var adapter = new RecordingPlatformAPI(callBackOnInit: true);
        StartBoot(PlayMode.EditorSimulateMode);
        Assert.Equal(PlayMode.WebPlayMode, PatchManager.Instance.PlayMode);
        // Web mode is the case that turns the cache off; the host-mode test above expects it on.
        Assert.False(AssetPackageManager.Settings.FileCacheEnabled);
    }

    [Fact]
    public void A_second_run_only_warns_and_keeps_one_machine_and_one_set_of_listeners()
    {
        Application.Platform = RuntimePlatform.WindowsPlayer;
        using var adapter = new RecordingPlatformAPI(callBackOnInit: true);
        using var log = new LogCapture();
        StartBoot(PlayMode.HostPlayMode);
        var manager = PatchManager.Instance;
        var machine = manager.Machine;

        // A different mode is passed on purpose: the manager must keep HostPlayMode, which shows
        // that the second call's argument is ignored.
        manager.Run(PlayMode.OfflinePlayMode);

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "补丁更新已经正在进行中!");
        Assert.Single(log.Messages, m => m == "开启补丁更新流程...");
        Assert.Same(machine, manager.Machine);
        Assert.Equal(PlayMode.HostPlayMode, manager.PlayMode);
        // A second registration would make one user event trigger its transition twice.
        Assert.Equal(1, EventBus.ListenerCount<UserTryInitialize>());
        Assert.Equal(1, EventBus.ListenerCount<UserTryDownloadWebFiles>());
    }

    /// <summary>
    /// Each row holds the call that sends the event, the state it must enter and the tips text that
    /// state announces.
    /// </summary>
    public static TheoryData<Action, Type, string> UserEventCases => new()
    {
        { UserTryInitialize.SendEventMessage, typeof(FsmInitialize), PatchString.INIT_RES_PACKS },
        { UserBeginDownloadWebFiles.SendEventMessage, typeof(FsmDownloadFiles), PatchString.DOWNLOAD_PATCH_FILES },
        { UserTryUpdatePackageVersion.SendEventMessage, typeof(FsmUpdateVersion), PatchString.FETCH_RES_VERSION },
        { UserTryUpdatePatchManifest.SendEventMessage, typeof(FsmUpdateManifest), PatchString.UPDATE_MANIFEST },
        { UserTryDownloadWebFiles.SendEventMessage, typeof(FsmCreateDownloader), PatchString.CREATE_PATCH_DOWNLOADERS },
    };

    [Theory]
    [MemberData(nameof(UserEventCases))]
    public void A_user_event_moves_the_machine_from_any_state_before_the_send_returns(Action send, Type expected, string expectedTips)
    {
        Application.Platform = RuntimePlatform.WindowsPlayer;
        using var adapter = new RecordingPlatformAPI(callBackOnInit: true);
        StartBoot(PlayMode.HostPlayMode);
        var machine = PatchManager.Instance.Machine!;
        // The version step is waiting for a server that never answers.
        Assert.True(_fx.Host.StepUntil(() => machine.CurrentNodeType == typeof(FsmUpdateVersion)));
        var entered = new List<string>();
        // Added once the version step has been entered, so the first tip recorded belongs to the
        // event under test.
        EventBus.AddListener<PatchEventDefine.PatchStatesChange>(m => entered.Add(((PatchEventDefine.PatchStatesChange)m).Tips));

        send();

        // The named state is entered inside the send (it may then move on by itself, as the download states do).
        Assert.Equal(expectedTips, entered.FirstOrDefault());
        // The two download states can move on within the same send, so only their first tip is
        // checked; the others must still be current.
        if (expected != typeof(FsmDownloadFiles) && expected != typeof(FsmCreateDownloader))
        {
            Assert.Equal(expected, machine.CurrentNodeType);
        }
    }

    [Fact]
    public void Without_a_downloader_the_download_state_builds_one_and_an_empty_one_finishes_through_the_cache_clearing()
    {
        Application.Platform = RuntimePlatform.WindowsPlayer;
        using var adapter = new RecordingPlatformAPI(callBackOnInit: true);
        StartBoot(PlayMode.HostPlayMode);
        var machine = PatchManager.Instance.Machine!;
        Assert.True(_fx.Host.StepUntil(() => machine.CurrentNodeType == typeof(FsmUpdateVersion)));

        // Sent from the version step, before the machine has passed through the state that creates
        // a downloader.
        UserBeginDownloadWebFiles.SendEventMessage();

        Assert.NotNull(PatchManager.Instance.Downloader);
        // Nothing is queued, so the download begins and ends inside the send, which is why both
        // the begin and end reports are already recorded before a frame is stepped.
        Assert.Equal(0, PatchManager.Instance.Downloader!.TotalDownloadCount);
        Assert.Equal(
            ["BuryingPoint:CheckVersionNumber:1", "TDTrack:CheckVersionNumber", "BuryingPoint:UpdateResources:1", "TDTrack:UpdateResBegin", "BuryingPoint:UpdateResources:2", "TDTrack:UpdateResEnd"],
            adapter.Calls);
        // The remaining states up to the finished one do need frames.
        Assert.True(_fx.Host.StepUntil(() => machine.CurrentNodeType == typeof(FsmPatchDone)));
    }

    [Fact]
    public void Any_other_message_is_a_programming_error_naming_its_type()
    {
        Application.Platform = RuntimePlatform.WindowsPlayer;
        using var adapter = new RecordingPlatformAPI(callBackOnInit: true);
        StartBoot(PlayMode.HostPlayMode);
        // The handler is called directly with a message type it has no case for; the exception's
        // message is the bare type name.
        var e = Assert.Throws<NotImplementedException>(() => PatchManager.Instance.OnHandleEventMessage(new PatchEventDefine.ProgressBarEvent()));
        Assert.Equal(nameof(PatchEventDefine.ProgressBarEvent), e.Message);
    }

    [Fact]
    public void A_failed_initialisation_is_retried_on_the_same_package()
    {
        Application.Platform = RuntimePlatform.LinuxPlayer;
        using var adapter = new RecordingPlatformAPI(callBackOnInit: true);
        // Offline with no built-in manifest fails to initialise.
        StartBoot(PlayMode.OfflinePlayMode);
        // Returns a function that reads the number of failures so far, so each wait below can name
        // the exact count it expects.
        var failed = _fx.Count<PatchEventDefine.InitializeFailed>();
        var package = AssetPackageManager.GetPackage(PackageSettings.DEFAULT_PACKAGE);
        Assert.True(_fx.Host.StepUntil(() => failed() == 1));
        // The package exists and is the default one even though its initialisation failed, which
        // lets the retry reuse it.
        Assert.Same(package, AssetPackageManager.DefaultPackage);

        UserTryInitialize.SendEventMessage();
        Assert.True(_fx.Host.StepUntil(() => failed() == 2));
        // A retry that created a package instead of reusing the first would leave two here.
        Assert.Single(AssetPackageManager.Packages);
        // After a failure the machine stays in the initialise state, ready for another attempt.
        Assert.Equal(typeof(FsmInitialize), PatchManager.Instance.Machine!.CurrentNodeType);
    }

    [Fact]
    public void The_host_server_url_is_the_cdn_then_the_pack_platform_and_pack_type()
    {
        // Replaces the address set in the constructor; the URL is built from the current value
        // when GetHostServerURL is called.
        PackageSettings.CDN_URL = "https://cdn.example.test/res";
        // No record ships in this built-in folder: the default pack info applies.
        Assert.Equal("https://cdn.example.test/res/StandaloneWindows64/norvel", FsmInitialize.GetHostServerURL());
        var remote = new RemoteServices(FsmInitialize.GetHostServerURL(), FsmInitialize.GetHostServerURL());
        // The file name is appended to the base with one slash.
        Assert.Equal("https://cdn.example.test/res/StandaloneWindows64/norvel/DefaultPackage.version", remote.GetRemoteMainURL("DefaultPackage.version"));
        // Main and fallback are given the same base here, so both give the same address.
        Assert.Equal(remote.GetRemoteMainURL("DefaultPackage.version"), remote.GetRemoteFallbackURL("DefaultPackage.version"));
    }

    [Fact]
    public void On_android_the_boot_runs_with_the_android_adapter_which_brings_up_its_receiver_once_start_up_went_on()
    {
        Application.Platform = RuntimePlatform.Android;
        // No recording adapter is installed in this test, so the agent found below is the one the
        // boot itself chose for Android.
        using var log = new LogCapture();

        StartBoot(PlayMode.HostPlayMode);

        Assert.IsType<Game.BaseSystem.Android.AndroidAPIAgent>(PlatformAPI.Instance);
        Assert.True(PatchManager.HasInstance);
        Assert.NotNull(Game.BaseSystem.Android.NorvelApp.Instance);
        var messages = log.Messages.ToList();
        // The upper bound is one less than the position of the Android message, so the patch
        // message has to be present and come strictly earlier. If the Android message were
        // missing, the bound would be -2 and the check would fail.
        Assert.InRange(messages.IndexOf("开启补丁更新流程..."), 0, messages.IndexOf("Android init-------------------") - 1);
    }

    /// <summary>
    /// Adds the component to an inactive object so that PlayMode is set before activation starts
    /// the boot. The part of start-up that needs no frames has run when this returns, so callers
    /// must set the platform and adapter first.
    /// </summary>
    private Game.BaseSystem.Boot StartBoot(PlayMode playMode)
    {
        var obj = new SceneObject("Boot");
        obj.SetActive(false);
        var boot = obj.AddComponent<Game.BaseSystem.Boot>();
        boot.PlayMode = playMode;
        obj.SetActive(true);
        return boot;
    }
}

/*
 * Feeds a headless host with injected input, screen sizes, pause, focus and quit, and checks which
 * application events GlobalAppHook puts on the event bus. The constructor subscribes recording
 * listeners and then adds the hook; a test changes some state, steps or notifies the host, and
 * compares the text the listeners wrote to _seen. Touches and size changes go out during a step,
 * while resume and focus messages need no further step. xUnit builds a new instance per test, so
 * the recorded lists start empty.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core.Diagnostics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Scene.Models;
using Engine.UI.Templates;
using Game.BaseSystem.Event;
using TestSupport;
using static Game.BaseSystem.Event.GlobalAppEventDefine;

namespace GameScript.Base.Tests.Input;

/// <summary>The application event hook on a headless host: injected touches and mouse presses, screen sizes, pause, focus and quit.</summary>
public sealed class GlobalAppHookTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Text is formatted as a message arrives, because the touch message is one reused instance:
    /// reading it later would show its last values for all entries.
    /// </summary>
    private readonly List<string> _seen = [];
    private readonly List<object> _messages = [];
    private readonly SceneObject _hookObject;

    public GlobalAppHookTests()
    {
        EventBus.Initialize();
        // Set before the hook is added below, so 1920x1080 is the size later changes are measured
        // against and sends no message itself.
        Screen.SetSize(1920, 1080);
        EventBus.AddListener<TouchScreenEvt>(m =>
        {
            var t = (TouchScreenEvt)m;
            _messages.Add(m);
            _seen.Add($"touch {t.fingerId} {t.touchPhase} {t.inputPosition.X},{t.inputPosition.Y}");
        });
        EventBus.AddListener<ScreenAspectRatioChangeEvt>(_ => _seen.Add($"screen {Screen.Width}x{Screen.Height}"));
        EventBus.AddListener<ApplicationPauseEvt>(m => _seen.Add($"pause {((ApplicationPauseEvt)m).paused} {((ApplicationPauseEvt)m).pauseTime:0.0}"));
        EventBus.AddListener<ApplicationFocusEvt>(m => _seen.Add($"focus {((ApplicationFocusEvt)m).hasFocus}"));
        _hookObject = new SceneObject("AppHook");
        _hookObject.AddComponent<GlobalAppHook>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Touch_devices_report_the_first_finger_every_frame_it_is_down()
    {
        Engine.Core.Inputs.Input.TouchSupported = true;
        Engine.Core.Inputs.Input.BeginTouch(7, new Vector2(10, 20));
        // Finger 8 goes down while finger 7 holds index 0, so it stays unreported for four steps,
        // including the one in which finger 7 is reported as Ended.
        Engine.Core.Inputs.Input.BeginTouch(8, new Vector2(500, 500));
        _host.Step();
        _host.Step();
        Engine.Core.Inputs.Input.MoveTouch(7, new Vector2(12, 25));
        _host.Step();
        Engine.Core.Inputs.Input.EndTouch(7);
        _host.Step();
        // Ended before the step in which finger 8 first reaches index 0, so its single message is
        // Ended, without a Began. The further step after it shows that a finished touch is not
        // repeated.
        Engine.Core.Inputs.Input.EndTouch(8);
        _host.Step();
        _host.Step();

        // Finger 8 only shows once finger 7 is gone: it is then at index 0.
        Assert.Equal(["touch 7 Began 10,20", "touch 7 Stationary 10,20", "touch 7 Moved 12,25", "touch 7 Ended 12,25", "touch 8 Ended 500,500"], _seen);
        // The hook refills one message object, so a listener that keeps the reference sees later
        // values in it.
        Assert.All(_messages, m => Assert.Same(_messages[0], m));
    }

    [Fact]
    public void A_mouse_press_is_one_began_touch_of_finger_0_and_holding_or_releasing_sends_nothing()
    {
        Engine.Core.Inputs.Input.SetMousePosition(new Vector2(30, 40));
        Engine.Core.Inputs.Input.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        _host.Step();
        Engine.Core.Inputs.Input.SetMouseButton(MouseButton.Left, false);
        _host.Step();
        // A right press sends nothing either: the one expected entry comes from the step in which
        // the left button went down.
        Engine.Core.Inputs.Input.SetMouseButton(MouseButton.Right, true);
        _host.Step();

        Assert.Equal(["touch 0 Began 30,40"], _seen);
    }

    [Theory]
    [InlineData(1080, 1920, 1)]
    [InlineData(1280, 1080, 1)]
    [InlineData(1920, 1080, 0)]
    public void Any_change_of_a_screen_dimension_sends_one_message(int width, int height, int expected)
    {
        // Stepping before the change shows that the starting size is not reported. The two steps
        // after it show that a change is reported once and not again while the size stays.
        _host.Step();
        Screen.SetSize(width, height);
        _host.Step();
        _host.Step();
        Assert.Equal(expected, _seen.Count(s => s.StartsWith("screen", StringComparison.Ordinal)));
    }

    [Fact]
    public void Several_size_changes_between_two_frames_send_one_message_with_the_last_size()
    {
        // No step runs between the two calls, so 800x600 is never seen. The listener reads Screen
        // on delivery and finds 1024x768.
        Screen.SetSize(800, 600);
        Screen.SetSize(1024, 768);
        _host.Step();
        Assert.Equal(["screen 1024x768"], _seen);
    }

    [Fact]
    public void Pause_and_resume_report_the_real_seconds_paused_whatever_the_time_scale()
    {
        // A zero scale stops scaled time, so 30.5 can come only from real seconds. The 100 seconds
        // before the pause must not be counted in it.
        Time.TimeScale = 0;
        _host.Step(100f);
        _host.NotifyPause(true);
        _host.Step(30.5f);
        _host.NotifyPause(false);
        _host.NotifyFocus(false);
        _host.NotifyFocus(true);

        Assert.Equal(["pause True 0.0", "pause False 30.5", "focus False", "focus True"], _seen);
        Assert.True(_hookObject.SurvivesSceneChange);
    }

    [Fact]
    public void A_resume_the_hook_saw_no_pause_for_sends_nothing()
    {
        SceneObject.Destroy(_hookObject);
        _host.Step(10f);
        _host.NotifyPause(true);
        // This hook is added while the host is already paused, so it has no pause start to measure
        // from and must stay silent on resume. The first hook was destroyed before the pause, so
        // no pause message is recorded either.
        new SceneObject("LateHook").AddComponent<GlobalAppHook>();
        _host.Step(5f);
        _host.NotifyPause(false);
        Assert.Empty(_seen);
    }

    [Fact]
    public void Quit_is_sent_while_the_asset_system_still_stands_and_the_asset_system_shuts_down_after()
    {
        using var dir = new TempDir("apphook-quit");
        using var log = new LogCapture();
        AssetPackageManager.Initialize(_host, new AssetSettings { CacheRoot = dir.Combine("cache"), BuiltinRoot = dir.Combine("builtin") });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        // Null tells a listener that did not run from one that ran after the shutdown (false);
        // Assert.True rejects both.
        bool? assetsDuringQuit = null;
        EventBus.AddListener<ApplicationQuitEvt>(_ =>
        {
            assetsDuringQuit = AssetPackageManager.IsInitialized;
            Log.Info("quit listener ran");
        });
        _host.Step();

        _host.Shutdown();

        Assert.True(assetsDuringQuit);
        Assert.False(AssetPackageManager.IsInitialized);
        var lines = log.Messages.ToList();
        // IndexOf gives -1 for a missing line, so a missing "destroyed" line fails the comparison
        // too.
        Assert.True(lines.IndexOf("quit listener ran") < lines.IndexOf("AssetPackageManager destroyed."), string.Join("\n", lines));
    }

    [Fact]
    public void A_throwing_listener_neither_silences_the_older_listeners_nor_holds_up_the_hook()
    {
        using var dir = new TempDir("apphook-faults");
        using var log = new LogCapture();
        AssetPackageManager.Initialize(_host, new AssetSettings { CacheRoot = dir.Combine("cache"), BuiltinRoot = dir.Combine("builtin") });
        EventBus.AddListener<ApplicationQuitEvt>(_ => _seen.Add("older quit listener"));
        foreach (var type in new[] { typeof(TouchScreenEvt), typeof(ApplicationPauseEvt), typeof(ApplicationQuitEvt) })
        {
            // Added after the recording listeners, so touch, pause and quit each have an older
            // listener that must still be called despite the throw.
            EventBus.AddListener(type, m => throw new InvalidOperationException("broken " + m.GetType().Name));
        }

        // A press and a new screen size in one frame: the size still goes out in that frame.
        Engine.Core.Inputs.Input.SetMousePosition(new Vector2(30, 40));
        Engine.Core.Inputs.Input.SetMouseButton(MouseButton.Left, true);
        Screen.SetSize(800, 600);
        _host.Step();
        Assert.Equal(["touch 0 Began 30,40", "screen 800x600"], _seen);

        // Two pauses with four different step lengths: the second resume must report 4.0, not a
        // sum such as 2 + 4, and the 3 seconds between them must not count.
        _host.Step(1f);
        _host.NotifyPause(true);
        _host.Step(2f);
        _host.NotifyPause(false);
        _host.Step(3f);
        _host.NotifyPause(true);
        _host.Step(4f);
        _host.NotifyPause(false);
        _host.Shutdown();

        Assert.Equal(["pause True 0.0", "pause False 2.0", "pause True 0.0", "pause False 4.0", "older quit listener"], _seen.Skip(2));
        Assert.Contains("AssetPackageManager destroyed.", log.Messages);
        // Keeps the text before the first colon, which names the event type. An error entry
        // without a colon would make the slice throw and fail the test.
        string[] failed = [.. log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message[..e.Message.IndexOf(':', StringComparison.Ordinal)])];
        // One failure for the press, four for two pauses and two resumes, and one for quit, in
        // sending order. The "+" is how .NET writes a nested type in FullName.
        Assert.Equal([.. new[] { "TouchScreenEvt", "ApplicationPauseEvt", "ApplicationPauseEvt", "ApplicationPauseEvt", "ApplicationPauseEvt", "ApplicationQuitEvt" }
            .Select(t => "A listener of " + typeof(GlobalAppEventDefine).FullName + "+" + t + " failed")], failed);
    }
}

using Engine.Assets;
using Engine.Core;
using Engine.Framework;
using Game.BaseSystem.Event;
using Integration.Tests.Boot;
using Integration.Tests.Session;
using TestSupport;
using static Game.BaseSystem.Event.GlobalAppEventDefine;
using Rl = Raylib_cs.Raylib;

namespace Integration.Tests.Widgets;

/// <summary>The application event hook fed by a real raylib window under Xvfb (mouse as finger 0): resizes, focus, a finger canceled by a focus loss, and the close button.</summary>
public sealed class AppEventsWindowTests
{
    private const string QUIT_LINE = "quit listener: asset system up True";

    [SkippableFact]
    public void Window_sizes_focus_a_canceled_finger_and_the_close_button_reach_the_hook()
    {
        var xdotool = SystemTool.Require("xdotool", "xdotool");
        using var dir = new TempDir("app-events-window");
        using var log = new LogCapture();
        var title = "app-events-" + Environment.ProcessId;
        var (backend, host) = RealWindow.Open(title, 400, 600, resizable: true, emulateTouch: true);
        var display = XvfbDisplay.Shared(SystemTool.Require("Xvfb", "xvfb"));
        try
        {
            ConfirmViewPackage.Start(host, dir);
            new SceneObject("AppHook").AddComponent<GlobalAppHook>();
            var sizes = new List<string>();
            EventBus.AddListener<ScreenAspectRatioChangeEvt>(_ => sizes.Add($"{Screen.Width}x{Screen.Height}"));
            EventBus.AddListener<ApplicationQuitEvt>(_ => Log.Info("quit listener: asset system up " + AssetPackageManager.IsInitialized));
            host.RunFrames(5);

            Resize(host, 500, 700);
            Resize(host, 500, 700);
            Resize(host, 360, 700);
            Assert.Equal(["500x700", "360x700"], sizes);

            var window = new X11Window(xdotool, display.Display, title);
            CheckFocusCancelsTheFinger(host, window);

            window.PressCloseButton();
            Assert.True(host.RunUntil(() => backend.CloseRequested, 100_000), "the close message did not reach the window");
            host.Shutdown();

            var lines = log.Messages.ToList();
            var quit = lines.IndexOf(QUIT_LINE);
            Assert.True(quit >= 0 && quit < lines.IndexOf("AssetPackageManager destroyed."), string.Join("\n", lines));
        }
        finally
        {
            ConfirmViewPackage.Stop();
            host.Shutdown();
        }
    }

    /// <summary>
    /// A finger held while the window loses focus ends Canceled and stays ignored until lifted; focus changes are
    /// messages; a new press after focus comes back is a new touch.
    /// </summary>
    private static void CheckFocusCancelsTheFinger(GameHost host, X11Window window)
    {
        var phases = new List<TouchPhase>();
        var focus = new List<bool>();
        EventBus.AddListener<TouchScreenEvt>(m => phases.Add(((TouchScreenEvt)m).touchPhase));
        EventBus.AddListener<ApplicationFocusEvt>(m => focus.Add(((ApplicationFocusEvt)m).hasFocus));
        window.Focus(true);
        Assert.True(host.RunUntil(() => Application.IsFocused, 100_000), "the window never had the focus");
        focus.Clear();

        window.Mouse(100, 100, down: true);
        Assert.True(host.RunUntil(() => phases.Contains(TouchPhase.Began), 100_000), "the press never arrived");
        host.RunFrames(3);
        window.Focus(false);
        Assert.True(host.RunUntil(() => focus.Count > 0, 100_000), "the focus loss never arrived");
        host.RunFrames(3);
        window.Mouse(100, 100, down: false);
        window.Focus(true);
        Assert.True(host.RunUntil(() => focus.Count > 1, 100_000), "the focus never came back");
        host.RunFrames(3);
        Assert.Equal([false, true], focus);
        Assert.Equal(TouchPhase.Began, phases[0]);
        Assert.Equal(TouchPhase.Canceled, phases[^1]);
        Assert.All(phases.Skip(1).SkipLast(1), p => Assert.Equal(TouchPhase.Stationary, p));

        phases.Clear();
        window.Mouse(120, 120, down: true);
        Assert.True(host.RunUntil(() => phases.Contains(TouchPhase.Began), 100_000), "a new press after the focus came back never arrived");
        window.Mouse(120, 120, down: false);
        Assert.True(host.RunUntil(() => phases.Contains(TouchPhase.Ended), 100_000), "the new press never ended");
    }

    /// <summary>Asks for a window size and steps frames until the engine's screen has it, then a few more.</summary>
    private static void Resize(GameHost host, int width, int height)
    {
        Rl.SetWindowSize(width, height);
        Assert.True(host.RunUntil(() => Screen.Width == width && Screen.Height == height, 100_000), $"the window never became {width}x{height}");
        host.RunFrames(10);
    }
}

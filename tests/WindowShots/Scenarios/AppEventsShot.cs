using System.Text.Json;
using Engine.Assets;
using Engine.Core.Diagnostics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Game.BaseSystem.Event;
using static Game.BaseSystem.Event.GlobalAppEventDefine;
using Rl = Raylib_cs.Raylib;

namespace WindowShots.Scenarios;

/// <summary>
/// The application event hook fed by a real resizable window (mouse as finger 0): sizes asked for (one repeated),
/// focus moved away and back while a finger is held, a new press after, a quick click whose press and release
/// arrive together, minimise and restore, and the close button while minimised; then the host shuts down. Writes
/// what arrived to app-events.json: screen sizes, focus messages, touch phases of each press, the frames in which
/// the mouse went down and up, pause messages, frames run while minimised, and the log lines from the quit listener on.
/// </summary>
public static class AppEventsShot
{
    public const int WIDTH = 400;
    public const int HEIGHT = 600;
    public const string QUIT_LINE = "quit listener: asset system up True";

    public static void Run(ShotWindow window, string outDir, string scratch, string title)
    {
        var host = window.Host;
        var log = new MemoryLogSink();
        Log.SetSinks([.. Log.Sinks, log]);
        EventBus.Initialize();
        SamplePackage.Start(host, scratch);
        new SceneObject("AppHook").AddComponent<GlobalAppHook>();
        var sizes = new List<string>();
        EventBus.AddListener<ScreenAspectRatioChangeEvt>(_ => sizes.Add($"{Screen.Width}x{Screen.Height}"));
        EventBus.AddListener<ApplicationQuitEvt>(_ => Log.Info("quit listener: asset system up " + AssetPackageManager.IsInitialized));
        var phases = new List<TouchPhase>();
        var focus = new List<bool>();
        EventBus.AddListener<TouchScreenEvt>(m => phases.Add(((TouchScreenEvt)m).touchPhase));
        EventBus.AddListener<ApplicationFocusEvt>(m => focus.Add(((ApplicationFocusEvt)m).hasFocus));
        var pauses = new List<bool>();
        EventBus.AddListener<ApplicationPauseEvt>(m => pauses.Add(((ApplicationPauseEvt)m).paused));
        var buttons = new SceneObject("ButtonProbe").AddComponent<MouseButtonProbe>();
        host.RunFrames(5);

        Resize(window, 500, 700);
        Resize(window, 500, 700);
        Resize(window, 360, 700);

        var x11 = new X11Window(title);
        x11.Focus(true);
        window.StepUntil(() => Application.IsFocused, "the focus");
        focus.Clear();
        phases.Clear();
        // Held through a focus loss: Began, Stationary while held, Canceled on the loss; the release is ignored.
        x11.Mouse(100, 100, down: true);
        window.StepUntil(() => phases.Contains(TouchPhase.Began), "the press");
        host.RunFrames(3);
        x11.Focus(false);
        window.StepUntil(() => focus.Count > 0, "the focus loss");
        host.RunFrames(3);
        x11.Mouse(100, 100, down: false);
        x11.Focus(true);
        window.StepUntil(() => focus.Count > 1, "the focus back");
        host.RunFrames(3);
        var heldPhases = phases.ToList();
        var focusMessages = focus.ToList();

        phases.Clear();
        x11.Mouse(120, 120, down: true);
        window.StepUntil(() => phases.Contains(TouchPhase.Began), "a new press after the focus came back");
        x11.Mouse(120, 120, down: false);
        window.StepUntil(() => phases.Contains(TouchPhase.Ended), "the new press ending");
        var newPhases = phases.ToList();

        phases.Clear();
        buttons.Frames.Clear();
        x11.Click(140, 140);
        window.StepUntil(() => phases.Contains(TouchPhase.Ended), "the quick click ending");
        var clickPhases = phases.ToList();
        var clickButtons = buttons.Frames.ToList();

        // Minimised, the frames go on; restored, the game resumes; closed while minimised, it quits at once.
        x11.Minimize(true);
        window.StepUntil(() => pauses.Count == 1, "the pause on minimise");
        var minimizedFrom = Time.FrameCount;
        window.StepUntil(() => Time.FrameCount >= minimizedFrom + 10, "frames while minimised");
        x11.Minimize(false);
        window.StepUntil(() => pauses.Count == 2, "the resume on restore");
        x11.Minimize(true);
        window.StepUntil(() => pauses.Count == 3, "the second pause");
        x11.PressCloseButton();
        window.StepUntil(() => window.Backend.CloseRequested, "the close message");
        var closedWhileMinimized = Application.IsPaused;
        host.Shutdown();

        var lines = log.Messages.ToList();
        var from = Math.Max(0, lines.IndexOf(QUIT_LINE));
        File.WriteAllText(Path.Combine(outDir, "app-events.json"), JsonSerializer.Serialize(new
        {
            Sizes = sizes,
            Focus = focusMessages,
            HeldPhases = heldPhases.Select(p => p.ToString()),
            NewPhases = newPhases.Select(p => p.ToString()),
            ClickPhases = clickPhases.Select(p => p.ToString()),
            ClickButtons = clickButtons,
            Pauses = pauses,
            ClosedWhileMinimized = closedWhileMinimized,
            LinesFromQuit = lines.Skip(from),
        }));
    }

    /// <summary>Asks for a window size and steps frames until the engine's screen has it, then a few more.</summary>
    private static void Resize(ShotWindow window, int width, int height)
    {
        Rl.SetWindowSize(width, height);
        window.StepUntil(() => Screen.Width == width && Screen.Height == height, $"the window size {width}x{height}");
        window.Host.RunFrames(10);
    }

    /// <summary>Writes, for each frame the left mouse button went down or up, which of the two it saw.</summary>
    private sealed class MouseButtonProbe : Component
    {
        public readonly List<string> Frames = [];

        protected override void OnUpdate()
        {
            var down = Input.GetMouseButtonDown(MouseButton.Left);
            var up = Input.GetMouseButtonUp(MouseButton.Left);
            if (down || up)
            {
                Frames.Add((down ? "down" : "") + (down && up ? "+" : "") + (up ? "up" : ""));
            }
        }
    }
}

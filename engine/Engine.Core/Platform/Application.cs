using Engine.Core.Loop;

namespace Engine.Core.Platform;

/// <summary>
/// Application-wide settings and lifecycle notifications. The lifecycle (focus, pause, quit, frame pacing and
/// the listeners) belongs to the running host, so each host starts focused with no listeners; the platform,
/// version and folders are settings of the process.
/// </summary>
public static class Application
{
    private static readonly State _startUp = new();

    /// <summary>Frames per second the host aims for; 0 or less runs unthrottled.</summary>
    public static int TargetFrameRate
    {
        get => Read.TargetFrameRate;
        set => Write.TargetFrameRate = value;
    }

    /// <summary>Whether frames keep running while the window has no focus.</summary>
    public static bool RunInBackground
    {
        get => Read.RunInBackground;
        set => Write.RunInBackground = value;
    }

    /// <summary>Keep the screen from sleeping (the desktop backend inhibits the screensaver where it can).</summary>
    public static bool StayAwake
    {
        get => Read.StayAwake;
        set => Write.StayAwake = value;
    }

    public static RuntimePlatform Platform { get; set; } = DetectPlatform();

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsFocused => Read.IsFocused;

    public static bool IsPaused => Read.IsPaused;

    public static bool IsQuitting => Read.IsQuitting;

    /// <summary>The application's version string (from the build).</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>Writable per-user folder for caches and preferences.</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Read-only folder of built-in resources shipped with the application.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "BuiltIn");

    public static event Action<bool>? FocusChanged
    {
        add => Write.FocusChanged += value;
        remove => Read.FocusChanged -= value;
    }

    public static event Action<bool>? PauseChanged
    {
        add => Write.PauseChanged += value;
        remove => Read.PauseChanged -= value;
    }

    public static event Action? Quitting
    {
        add => Write.Quitting += value;
        remove => Read.Quitting -= value;
    }

    internal static event Action? QuitRequested
    {
        add => Write.QuitRequested += value;
        remove => Read.QuitRequested -= value;
    }

    // Without a host this is the start-up instance, only read (a removal from its empty events changes nothing).
    private static State Read => HostState<State>.Existing ?? _startUp;

    private static State Write => HostState<State>.Value;

    /// <summary>Asks the host to end after the current frame.</summary>
    public static void Quit() => HostState<State>.Existing?.QuitRequested?.Invoke();

    internal static void RaiseFocus(bool focused)
    {
        var s = Write;
        s.IsFocused = focused;
        s.FocusChanged?.Invoke(focused);
    }

    internal static void RaisePause(bool paused)
    {
        var s = Write;
        s.IsPaused = paused;
        s.PauseChanged?.Invoke(paused);
    }

    internal static void RaiseQuitting()
    {
        var s = Write;
        s.IsQuitting = true;
        s.Quitting?.Invoke();
    }

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    private static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Path.GetTempPath(), "userdata");
        }
        return Path.Combine(root, "GameClient");
    }

    private sealed class State
    {
        public int TargetFrameRate = 60;
        public bool RunInBackground = true;
        public bool StayAwake;
        public bool IsFocused = true;
        public bool IsPaused;
        public bool IsQuitting;
        public Action<bool>? FocusChanged;
        public Action<bool>? PauseChanged;
        public Action? Quitting;
        public Action? QuitRequested;
    }
}

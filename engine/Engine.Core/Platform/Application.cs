namespace Engine.Core;

/// <summary>Application-wide settings and lifecycle notifications.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; 0 or less runs unthrottled.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether frames keep running while the window has no focus.</summary>
    public static bool RunInBackground { get; set; } = true;

    /// <summary>Keep the screen from sleeping (the desktop backend inhibits the screensaver where it can).</summary>
    public static bool StayAwake { get; set; }

    public static RuntimePlatform Platform { get; set; } = DetectPlatform();

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsFocused { get; private set; } = true;

    public static bool IsPaused { get; private set; }

    public static bool IsQuitting { get; private set; }

    /// <summary>The application's version string (from the build).</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>Writable per-user folder for caches and preferences.</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Read-only folder of built-in resources shipped with the application.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "BuiltIn");

    public static event Action<bool>? FocusChanged;

    public static event Action<bool>? PauseChanged;

    public static event Action? Quitting;

    internal static event Action? QuitRequested;

    /// <summary>Asks the host to end after the current frame.</summary>
    public static void Quit() => QuitRequested?.Invoke();

    internal static void RaiseFocus(bool focused)
    {
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    internal static void RaisePause(bool paused)
    {
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    internal static void RaiseQuitting()
    {
        IsQuitting = true;
        Quitting?.Invoke();
    }

    internal static void Reset()
    {
        IsFocused = true;
        IsPaused = false;
        IsQuitting = false;
        TargetFrameRate = 60;
        RunInBackground = true;
        StayAwake = false;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        QuitRequested = null;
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
}

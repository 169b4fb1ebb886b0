namespace Engine.Core;

/// <summary>Frame timing of the running host. Written by the host at the start of each frame.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (unscaled delta times time scale).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public static float GameTime { get; internal set; }

    /// <summary>Real seconds since start-up, independent of time scale, read from the host's clock when asked (not per frame).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    /// <summary>Precise real seconds since start-up, read from the host's clock when asked; 0 without a host.</summary>
    public static double RealtimeSinceStartupAsDouble => GameHost.Current?.Clock.Now ?? 0;

    /// <summary>Number of frames started so far (1 during the first frame).</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Seconds between fixed-rate ticks.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        GameTime = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        _timeScale = 1f;
    }
}

namespace Engine.Core.Loop;

/// <summary>
/// Frame timing of the running host. Written by the host at the start of each frame. Each host starts
/// from zero; without a host the values read as at start-up.
/// </summary>
public static class Time
{
    private static readonly State _startUp = new();

    /// <summary>Scaled seconds of the current frame (unscaled delta times time scale).</summary>
    public static float DeltaTime
    {
        get => Read.DeltaTime;
        internal set => HostState<State>.Value.DeltaTime = value;
    }

    public static float UnscaledDeltaTime
    {
        get => Read.UnscaledDeltaTime;
        internal set => HostState<State>.Value.UnscaledDeltaTime = value;
    }

    /// <summary>Scaled seconds since start-up.</summary>
    public static float GameTime
    {
        get => Read.GameTime;
        internal set => HostState<State>.Value.GameTime = value;
    }

    /// <summary>Real seconds since start-up, independent of time scale, read from the host's clock when asked (not per frame).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    /// <summary>Precise real seconds since start-up, read from the host's clock when asked; 0 without a host.</summary>
    public static double RealtimeSinceStartupAsDouble => GameHost.Current?.Clock.Now ?? 0;

    /// <summary>Number of frames started so far (1 during the first frame).</summary>
    public static int FrameCount
    {
        get => Read.FrameCount;
        internal set => HostState<State>.Value.FrameCount = value;
    }

    /// <summary>Seconds between fixed-rate ticks.</summary>
    public static float FixedDeltaTime
    {
        get => Read.FixedDeltaTime;
        set => HostState<State>.Value.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Read.TimeScale;
        set => HostState<State>.Value.TimeScale = value < 0 ? 0 : value;
    }

    private static State Read => HostState<State>.Existing ?? _startUp;

    private sealed class State
    {
        public float DeltaTime;
        public float UnscaledDeltaTime;
        public float GameTime;
        public int FrameCount;
        public float FixedDeltaTime = 0.02f;
        public float TimeScale = 1f;
    }
}

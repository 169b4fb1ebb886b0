using Engine.Core.Loop;

namespace Game.BaseSystem;

/// <summary>The game server's clock, set by the game logic.</summary>
public static class ServerTime
{
    // The server's seconds since the Unix epoch are shown in its own zone, 8 hours ahead of UTC.
    private static readonly DateTime _origin = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds since the Unix epoch, as last set under the running host.</summary>
    public static long Time
    {
        get => HostState<Clock>.Existing?.Time ?? 0;
        set => HostState<Clock>.Value.Time = value;
    }

    /// <summary>1970-01-01 08:00:00 plus <see cref="Time"/> seconds, marked as UTC.</summary>
    public static DateTime DateTime => _origin.AddSeconds(Time);

    private sealed class Clock
    {
        public long Time;
    }
}

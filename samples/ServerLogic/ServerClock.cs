namespace ServerLogic;

/// <summary>The server's time as the protocol carries it.</summary>
public static class ServerClock
{
    public static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

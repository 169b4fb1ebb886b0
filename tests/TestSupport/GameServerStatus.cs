namespace TestSupport;

/// <summary>The dev game server's /_game/status: open connections and the sequence-number violations counted so far.</summary>
public sealed record GameServerStatus(int Connections, int SequenceViolations)
{
    /// <summary>Connections the server dropped because their send queue passed its bound.</summary>
    public int DroppedBehind { get; init; }
}

namespace DevServer.Game;

/// <summary>The answer of GET /_game/status.</summary>
public sealed record GameStatus(int Connections, int SequenceViolations)
{
    /// <summary>Connections dropped because their send queue passed its bound.</summary>
    public int DroppedBehind { get; init; }
}

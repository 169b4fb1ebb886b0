namespace TestSupport;

/// <summary>The dev game server's /_game/status: open connections and the sequence-number violations counted so far.</summary>
public sealed record GameServerStatus(int Connections, int SequenceViolations);

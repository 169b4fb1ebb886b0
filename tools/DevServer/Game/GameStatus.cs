namespace DevServer.Game;

/// <summary>The answer of GET /_game/status.</summary>
public sealed record GameStatus(int Connections, int SequenceViolations);

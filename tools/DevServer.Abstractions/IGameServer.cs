namespace DevServer.Abstractions;

/// <summary>The game server as a server module sees it.</summary>
public interface IGameServer
{
    /// <summary>The open connections at the time of the call.</summary>
    IReadOnlyCollection<IGameSession> Sessions { get; }
}

namespace DevServer.Game;

/// <summary>Game WebSocket endpoint mode.</summary>
public static class GameServer
{
    public static void Map(WebApplication app, DevServerOptions options)
    {
        throw new NotImplementedException("game mode is being written");
    }
}

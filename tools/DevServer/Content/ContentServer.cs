namespace DevServer.Content;

/// <summary>Static content-server mode.</summary>
public static class ContentServer
{
    public static void Map(WebApplication app, DevServerOptions options)
    {
        throw new NotImplementedException("content mode is being written");
    }
}

using Engine.Assets.Services;

namespace Game.BaseSystem;

/// <summary>The remote-URL service of the asset package manager: a file name below a main and a fallback host.</summary>
public sealed class RemoteServices : IRemoteServices
{
    private readonly string _defaultHostServer;
    private readonly string _fallbackHostServer;

    public RemoteServices(string defaultHostServer, string fallbackHostServer)
    {
        _defaultHostServer = defaultHostServer;
        _fallbackHostServer = fallbackHostServer;
    }

    public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + fileName;

    public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;
}

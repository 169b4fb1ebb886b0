using Engine.Assets.Services;

namespace Integration.Tests.Assets;

/// <summary>Remote URLs below a base that a test can move (a restarted server listens on a new port).</summary>
public sealed class SwitchableRemote(string baseUrl) : IRemoteServices
{
    public string BaseUrl { get; set; } = baseUrl;

    public string GetRemoteMainURL(string fileName) => $"{BaseUrl}/{fileName}";

    public string GetRemoteFallbackURL(string fileName) => $"{BaseUrl}/{fileName}";
}

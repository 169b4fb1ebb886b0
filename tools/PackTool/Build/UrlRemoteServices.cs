using Engine.Assets.Services;

namespace PackTool.Build;

/// <summary>Main and fallback URL of a package file below one base URL.</summary>
public sealed class UrlRemoteServices(string baseUrl) : IRemoteServices
{
    private readonly string _baseUrl = baseUrl.TrimEnd('/');

    public string GetRemoteMainURL(string fileName) => $"{_baseUrl}/{fileName}";

    public string GetRemoteFallbackURL(string fileName) => $"{_baseUrl}/{fileName}";
}

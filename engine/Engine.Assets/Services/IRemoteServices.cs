namespace Engine.Assets.Services;

/// <summary>Gives the main and fallback URL of a package file on the content server.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}

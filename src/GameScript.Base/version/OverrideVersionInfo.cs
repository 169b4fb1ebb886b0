namespace Game;

/// <summary>The shape of the override file "version_info.json"; every field is optional.</summary>
public sealed class OverrideVersionInfo
{
    public string? BundleVersion;
    public int BundleVersionCode;
    public string? ResVersion;
    public string? PackType;
    public string? PackPlatform;
    public string? AppName;
    public string? ChannelType;
}

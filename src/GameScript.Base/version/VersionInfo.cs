/*
 * Supplies the version values used when the built-in JSON record is missing or unreadable; a
 * readable record replaces just the fields it names, before any override is applied.
 */
namespace Game;

/// <summary>The version record packaged with every build of the application.</summary>
public sealed class VersionInfo
{
    public string BundleVersion = "0.0.0";
    public int BundleVersionCode;
    public string ResVersion = "2024-01-01-0000";
    public string PackType = "norvel";
    public string PackPlatform = "StandaloneWindows64";
    public string AppName = "Velmora";
    public string ChannelType = "";

    public override string ToString() => string.Format("Ver {0}/{1}/{2}", BundleVersion, BundleVersionCode, ResVersion);
}

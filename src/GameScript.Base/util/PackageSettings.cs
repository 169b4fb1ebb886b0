namespace Game.BaseSystem;

/// <summary>Build settings of the client.</summary>
public static class PackageSettings
{
    public const int DESIGN_WIDTH = 640;
    public const int DESIGN_HEIGHT = 1136;
    public const bool ENABLE_DEBUG_LOG_VIEW = false;
    public const string DEFAULT_PACKAGE = "DefaultPackage";
    public const string APP_VERSION_FILE_NAME = "VersionInfo";
    public const string REMOTE_CONFIG_FILE_NAME = "rconfig.json";

    /// <summary>
    /// Base URL of the content server. A deployment sets it (or the GAME_CDN_URL environment variable);
    /// the desktop client's default run points it at the local content server it starts.
    /// </summary>
    public static string CDN_URL { get; set; } = Environment.GetEnvironmentVariable("GAME_CDN_URL") is { Length: > 0 } url ? url : "http://127.0.0.1:8600";

    /// <summary>
    /// PEM public key the game-logic module's signature is checked with. Release builds set it; when it is
    /// empty (local development) the module loads unchecked, with a warning.
    /// </summary>
    public static string MODULE_PUBLIC_KEY_PEM { get; set; } = "";
}

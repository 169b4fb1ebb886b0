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
    /// Base URL of the application packages offered for a forced update (its path ends in "/package/"); a deployment
    /// sets it (or the GAME_PACKAGE_DOWNLOAD_URL environment variable).
    /// </summary>
    public static string PACKAGE_DOWNLOAD_URL { get; set; } =
        Environment.GetEnvironmentVariable("GAME_PACKAGE_DOWNLOAD_URL") is { Length: > 0 } packages ? packages : "http://127.0.0.1:8600/package/";

    /// <summary>
    /// PEM public key the downloaded game-logic module's signature is checked with (or the
    /// GAME_MODULE_PUBLIC_KEY environment variable). Without a key the module is refused unless
    /// <see cref="ALLOW_UNSIGNED_MODULES"/> is on.
    /// </summary>
    public static string MODULE_PUBLIC_KEY_PEM { get; set; } = Environment.GetEnvironmentVariable("GAME_MODULE_PUBLIC_KEY") ?? "";

    /// <summary>
    /// Development only: run a game-logic module that no key can check (GAME_ALLOW_UNSIGNED_MODULES=1).
    /// Off by default, so a shipped client never runs downloaded code it cannot verify.
    /// </summary>
    public static bool ALLOW_UNSIGNED_MODULES { get; set; } = Environment.GetEnvironmentVariable("GAME_ALLOW_UNSIGNED_MODULES") == "1";
}

namespace Game;

/// <summary>How the start-up version decision ends.</summary>
public enum StartupVersionResult
{
    /// <summary><see cref="VersionManager.ResVersion"/> holds the resource version to update to.</summary>
    Continue,

    /// <summary>The player was prompted to update the application; the patch flow stops here.</summary>
    ForceUpdate,
}

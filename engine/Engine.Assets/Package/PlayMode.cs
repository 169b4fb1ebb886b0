namespace Engine.Assets.Package;

/// <summary>Where a package's files come from.</summary>
public enum PlayMode
{
    /// <summary>Straight from the authored content folder; no bundles.</summary>
    EditorSimulateMode = 0,

    /// <summary>Built-in files only.</summary>
    OfflinePlayMode = 1,

    /// <summary>Built-in files, then the file cache, then the content server.</summary>
    HostPlayMode = 2,

    /// <summary>The content server only, no file cache.</summary>
    WebPlayMode = 3,
}

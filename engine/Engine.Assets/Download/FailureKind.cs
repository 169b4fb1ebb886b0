namespace Engine.Assets.Download;

/// <summary>What a failed download or manifest update calls for: the player is told which, since the cures differ.</summary>
public enum FailureKind
{
    /// <summary>The content server could not be reached, answered with an error or too slowly: trying later may help.</summary>
    Network,

    /// <summary>What arrived does not match the manifest, or the manifest itself is invalid.</summary>
    Integrity,

    /// <summary>The cache folder cannot be written (no space, no permission).</summary>
    Storage,
}

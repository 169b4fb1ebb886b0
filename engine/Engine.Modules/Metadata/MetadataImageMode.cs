namespace Engine.Modules.Metadata;

/// <summary>How a supplementary metadata image must relate to the module that is loaded.</summary>
public enum MetadataImageMode
{
    /// <summary>The image is the very build of the loaded module (same module version id).</summary>
    Consistent = 0,

    /// <summary>The image holds at least every public type of the loaded module (the same or a later build).</summary>
    SuperSet = 1,
}

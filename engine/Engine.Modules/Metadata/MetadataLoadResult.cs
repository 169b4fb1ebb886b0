namespace Engine.Modules.Metadata;

/// <summary>Outcome of registering supplementary metadata for an ahead-of-time compiled module.</summary>
public enum MetadataLoadResult
{
    /// <summary>The image describes the loaded module and was registered.</summary>
    OK = 0,

    /// <summary>The bytes are not a module image, or the image does not match the loaded module.</summary>
    BAD_IMAGE = 1,

    /// <summary>A valid image of a kind this runtime cannot take (mixed native code, no assembly manifest).</summary>
    NOT_IMPLEMENT = 2,

    /// <summary>The application ships no module of the image's name.</summary>
    AOT_ASSEMBLY_NOT_FIND = 3,

    /// <summary>The module of that name was itself loaded at run time; it needs no supplementary metadata.</summary>
    HOMOLOGOUS_ONLY_SUPPORT_AOT_ASSEMBLY = 4,

    /// <summary>Metadata for that module was already registered.</summary>
    HOMOLOGOUS_ASSEMBLY_HAS_LOADED = 5,

    /// <summary>The image mode is not one of <see cref="MetadataImageMode"/>.</summary>
    INVALID_HOMOLOGOUS_MODE = 6,

    /// <summary>The bytes are a debug-symbols file, not a module image.</summary>
    PDB_BAD_FILE = 7,
}

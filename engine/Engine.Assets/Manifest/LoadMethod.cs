namespace Engine.Assets.Manifest;

/// <summary>How a bundle file is scrambled, and so how the loader reads it.</summary>
public enum LoadMethod
{
    /// <summary>Plain file.</summary>
    None = 0,

    /// <summary>Leading bytes to skip (the decryption service says how many).</summary>
    FileOffset = 1,

    /// <summary>Read through the decryption service's stream.</summary>
    Stream = 2,

    /// <summary>The decryption service returns the bytes.</summary>
    Memory = 3,
}

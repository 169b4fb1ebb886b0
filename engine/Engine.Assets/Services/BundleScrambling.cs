namespace Engine.Assets.Services;

/// <summary>
/// Build settings of bundle scrambling shared by the pack tool and the client's decryption service.
/// The XOR key is a setting, not a secret: scrambling only keeps bundles from being opened as-is.
/// </summary>
public static class BundleScrambling
{
    /// <summary>Leading bytes of a file-offset bundle.</summary>
    public const int FILE_OFFSET = 35;

    /// <summary>Default one-byte key of stream-scrambled bundles.</summary>
    public const byte DEFAULT_XOR_KEY = 0x5A;
}

using System.Security.Cryptography;

namespace Game.BaseSystem;

/// <summary>
/// Checks that a downloaded module was signed by the build (ECDSA P-256 over SHA-256, DER signature in
/// a file beside the module), so code from the content server only runs when the build's key made it.
/// A module that ships with its debug symbols is signed together with them (see <see cref="SignedContent"/>):
/// symbols changed, added or taken away after signing fail the check like a changed module.
/// </summary>
public static class ModuleSignature
{
    public const string SIGNATURE_EXTENSION = ".sig";

    /// <summary>The symbols file beside a module: same name, this extension.</summary>
    public const string SYMBOLS_EXTENSION = ".pdb";

    // A module file starts with "MZ", so signed content with symbols can never pass for a module without them.
    private static readonly byte[] _withSymbolsTag = "GameModule+Symbols\n"u8.ToArray();

    /// <summary>
    /// What a signature covers: the module's bytes alone, or, with symbols, a tag and the SHA-256 of the module
    /// followed by the SHA-256 of the symbols (so no byte can move from one file to the other unnoticed).
    /// </summary>
    public static byte[] SignedContent(byte[] module, byte[]? symbols)
    {
        ArgumentNullException.ThrowIfNull(module);
        if (symbols == null)
        {
            return module;
        }
        var content = new byte[_withSymbolsTag.Length + 2 * SHA256.HashSizeInBytes];
        _withSymbolsTag.CopyTo(content, 0);
        SHA256.HashData(module, content.AsSpan(_withSymbolsTag.Length));
        SHA256.HashData(symbols, content.AsSpan(_withSymbolsTag.Length + SHA256.HashSizeInBytes));
        return content;
    }

    /// <summary>Null when <paramref name="pem"/> holds an EC public key the signatures can be checked with; otherwise why not.</summary>
    public static string? CheckPublicKey(string pem)
    {
        if (!PemEncoding.TryFind(pem, out var fields))
        {
            return "it holds no PEM block";
        }
        var label = pem[fields.Label];
        if (label != "PUBLIC KEY")
        {
            return $"it holds a {label}, not a PUBLIC KEY";
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            return "it is not an EC public key: " + e.Message;
        }
    }

    /// <summary>
    /// True when <paramref name="signature"/> is a valid signature of <paramref name="module"/> and its
    /// <paramref name="symbols"/> (none when it ships without) under the PEM public key.
    /// </summary>
    public static bool Verify(byte[] module, byte[]? symbols, byte[]? signature, string publicKeyPem)
    {
        if (signature == null || signature.Length == 0)
        {
            return false;
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
            return key.VerifyData(SignedContent(module, symbols), signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            GameLogger.Error("[ModuleSignature] module signing key unusable: " + e.Message);
            return false;
        }
    }
}

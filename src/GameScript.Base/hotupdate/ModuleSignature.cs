using System.Security.Cryptography;

namespace Game.BaseSystem;

/// <summary>
/// Checks that a downloaded module was signed by the build (ECDSA P-256 over SHA-256, DER signature in
/// a file beside the module), so code from the content server only runs when the build's key made it.
/// </summary>
public static class ModuleSignature
{
    public const string SIGNATURE_EXTENSION = ".sig";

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

    /// <summary>True when <paramref name="signature"/> is a valid signature of <paramref name="module"/> under the PEM public key.</summary>
    public static bool Verify(byte[] module, byte[]? signature, string publicKeyPem)
    {
        if (signature == null || signature.Length == 0)
        {
            return false;
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
            return key.VerifyData(module, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            GameLogger.Error("[ModuleSignature] module signing key unusable: " + e.Message);
            return false;
        }
    }
}

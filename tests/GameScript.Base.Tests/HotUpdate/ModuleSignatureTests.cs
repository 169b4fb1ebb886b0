/*
 * Checks which inputs ModuleSignature.Verify accepts, first for a module alone and then for a
 * module signed together with its symbols. Both tests generate P-256 keys, sign with SHA-256 in
 * DER form, assert one call that must succeed and then vary one thing at a time to show that the
 * call fails.
 */
using System.Security.Cryptography;
using Game.BaseSystem;

namespace GameScript.Base.Tests.HotUpdate;

public class ModuleSignatureTests
{
    [Fact]
    public void Only_the_build_keys_signature_of_the_exact_bytes_verifies()
    {
        using var build = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var module = "module bytes"u8.ToArray();
        var signature = build.SignData(module, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        var key = build.ExportSubjectPublicKeyInfoPem();
        var tampered = (byte[])module.Clone();
        // Flipping one bit of a copy keeps the length the same, so the content alone decides the
        // result; the copy leaves module intact for the later asserts.
        tampered[0] ^= 1;

        Assert.True(ModuleSignature.Verify(module, null, signature, key));
        Assert.False(ModuleSignature.Verify(tampered, null, signature, key));
        Assert.False(ModuleSignature.Verify(module, null, null, key));
        Assert.False(ModuleSignature.Verify(module, null, signature, other.ExportSubjectPublicKeyInfoPem()));
        // Text that is no PEM key must give false, not an exception.
        Assert.False(ModuleSignature.Verify(module, null, signature, "not a key"));
    }

    [Fact]
    public void Symbols_signed_with_their_module_verify_only_as_they_were_signed()
    {
        using var build = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var key = build.ExportSubjectPublicKeyInfoPem();
        var (module, symbols) = ("MZ module"u8.ToArray(), "symbols"u8.ToArray());
        var signature = build.SignData(ModuleSignature.SignedContent(module, symbols), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        // Covers the module bytes without symbols, so it must not pass once symbols are handed in
        // beside them.
        var moduleOnly = build.SignData(module, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        var tampered = (byte[])symbols.Clone();
        tampered[^1] ^= 1;

        Assert.True(ModuleSignature.Verify(module, symbols, signature, key));
        Assert.False(ModuleSignature.Verify(module, tampered, signature, key));
        Assert.False(ModuleSignature.Verify(module, null, signature, key));
        Assert.False(ModuleSignature.Verify(module, symbols, moduleOnly, key));
        // A byte moved from the end of the module to the start of the symbols.
        Assert.False(ModuleSignature.Verify(module[..^1], [module[^1], .. symbols], signature, key));
    }
}

/*
 * Checks ModuleSignature.Verify directly on bytes, without files or a package. One valid
 * combination is confirmed, then a single input is spoiled at a time, so each refusal has one
 * cause.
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
        // Flipping one bit of a clone leaves the signed array intact for the other checks.
        tampered[0] ^= 1;

        Assert.True(ModuleSignature.Verify(module, signature, key));
        Assert.False(ModuleSignature.Verify(tampered, signature, key));
        Assert.False(ModuleSignature.Verify(module, null, key));
        Assert.False(ModuleSignature.Verify(module, signature, other.ExportSubjectPublicKeyInfoPem()));
        // An unreadable key must give false, not an exception.
        Assert.False(ModuleSignature.Verify(module, signature, "not a key"));
    }
}

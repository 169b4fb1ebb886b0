/*
 * Checks that a bundle scrambled with the XOR key reads back plain through the stream the
 * decryption service opens, and pins the service's other answers to the loader.
 */
using Engine.Assets.Services;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Boot;

public sealed class BundleStreamTests : IDisposable
{
    private readonly TempDir _dir = new("bundlestream");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_short_read_unscrambles_only_the_bytes_it_delivered()
    {
        var plain = Enumerable.Range(0, 10).Select(i => (byte)(i * 7)).ToArray();
        var path = _dir.Combine("x.bundle");
        File.WriteAllBytes(path, plain.Select(b => (byte)(b ^ BundleStream.KEY)).ToArray());
        // The 0xEE filler marks untouched bytes: 10 bytes read at offset 5 fill indexes 5 to 14,
        // so 0 to 4 and 15 to 31 must still hold it.
        var buffer = Enumerable.Repeat((byte)0xEE, 32).ToArray();

        using var stream = new FsmInitialize.GameDecryptionServices().LoadFromStream(new DecryptFileInfo("x", path));
        var read = stream.Read(buffer, 5, 20);

        Assert.Equal(10, read);
        Assert.Equal(plain, buffer[5..15]);
        Assert.All(buffer[..5].Concat(buffer[15..]), b => Assert.Equal(0xEE, b));
        Assert.False(stream.CanWrite);
    }

    [Fact]
    public void The_key_is_the_pack_tools_setting_and_the_service_answers_as_the_loader_expects()
    {
        var services = new FsmInitialize.GameDecryptionServices();
        // This file is never created, so the offset answer cannot depend on opening it.
        var info = new DecryptFileInfo("b", _dir.Combine("b.bundle"));
        Assert.Equal(BundleScrambling.DEFAULT_XOR_KEY, BundleStream.KEY);
        Assert.Equal(35ul, services.LoadFromFileOffset(info));
        Assert.Equal(1024u, services.GetManagedReadBufferSize());
        Assert.Throws<NotImplementedException>(() => services.LoadFromMemory(info));
    }
}

/*
 * Covers the bundle archive container and the XOR-scrambled file stream that bundles can be read
 * through. The archive tests write entries to bytes and read them back, then feed damaged bytes to
 * the reader. The stream test scrambles known bytes with a key, stores them, and expects plain
 * bytes from each way of reading, for both file access modes.
 */
using Engine.Assets.Bundles;
using Engine.Assets.Services;

namespace Engine.Assets.Tests;

public class BundleFormatTests
{
    [Fact]
    public void Archive_round_trips_and_is_deterministic()
    {
        var entries = new Dictionary<string, byte[]> { ["b/two.bin"] = [4, 5], ["a/one.bin"] = [1, 2, 3], ["empty"] = [] };
        var bytes = BundleArchive.Write(entries);
        // The same entries in reverse order must give identical bytes, so the output cannot depend
        // on the order of the input.
        Assert.Equal(bytes, BundleArchive.Write(entries.Reverse()));
        var archive = BundleArchive.Read(bytes, "t");
        Assert.Equal(new byte[] { 1, 2, 3 }, archive.GetEntry("a/one.bin").ToArray());
        Assert.Empty(archive.GetEntry("empty").ToArray());
        Assert.False(archive.Contains("c"));
    }

    [Fact]
    public void Truncated_or_foreign_archive_is_refused()
    {
        var bytes = BundleArchive.Write(new Dictionary<string, byte[]> { ["x"] = new byte[100] });
        // Cuts of 0, 7, 14 and so on bytes fall in different parts of the archive, and each must
        // be refused with the same exception type.
        for (var cut = 0; cut < bytes.Length; cut += 7)
        {
            Assert.Throws<InvalidDataException>(() => BundleArchive.Read(bytes[..cut], "t"));
        }
        // Apply works in place, so a copy is scrambled and the original stays intact.
        var scrambled = (byte[])bytes.Clone();
        XorScrambler.Apply(scrambled, 0x5A);
        Assert.Contains("bad header", Assert.Throws<InvalidDataException>(() => BundleArchive.Read(scrambled, "t")).Message);
    }

    [Theory]
    [InlineData(FileAccess.Read)]        // read through a mapping of the file
    [InlineData(FileAccess.ReadWrite)]   // read through the file stream's buffer
    public async Task Xor_stream_unscrambles_each_read_once_and_only_the_bytes_delivered(FileAccess access)
    {
        using var temp = new TestSupport.TempDir();
        // Since 7 is odd, the pattern repeats after 256 bytes and not sooner, so a read at a
        // slightly wrong offset shows up.
        var plain = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        var stored = (byte[])plain.Clone();
        XorScrambler.Apply(stored, 0x5A);
        var path = temp.Combine("b.bundle");
        File.WriteAllBytes(path, stored);

        using (var s = new XorFileStream(path, FileMode.Open, access, FileShare.Read, 0x5A))
        {
            // The 0xEE filler reveals writes outside the delivered range: 1050 bytes are asked for
            // at offset 50, but just 1000 remain after position 4000, so indexes 0-49 and
            // 1050-1099 must keep it.
            var buffer = Enumerable.Repeat((byte)0xEE, 1100).ToArray();
            s.Position = 4000;
            var read = s.Read(buffer, 50, 1050);
            Assert.Equal(1000, read);
            Assert.Equal(plain[4000..5000], buffer[50..1050]);
            Assert.All(buffer[..50].Concat(buffer[1050..]), b => Assert.Equal(0xEE, b));
            Assert.Equal(5000, s.Position);
            Assert.Equal(0, s.Read(buffer, 0, 10));
            // Three bytes before the end is position 4997, so a request for ten bytes delivers
            // three.
            s.Seek(-3, SeekOrigin.End);
            Assert.Equal(3, await s.ReadAsync(buffer.AsMemory(0, 10)));
            Assert.Equal(plain[4997..], buffer[..3]);
        }
        // A fresh stream reads on without seeking: bytes 0-9, then byte 10, then the rest from 11,
        // so each kind of read must leave the position right for the next.
        using (var s = new XorFileStream(path, FileMode.Open, access, FileShare.Read, 0x5A))
        {
            var span = new byte[10];
            s.ReadExactly(span);
            Assert.Equal(plain[..10], span);
            Assert.Equal(plain[10], s.ReadByte());
            var rest = new MemoryStream();
            s.CopyTo(rest);
            Assert.Equal(plain[11..], rest.ToArray());
            Assert.Equal(-1, s.ReadByte());
        }
        // An empty file cannot be memory-mapped, so the read-only mode needs a path of its own for
        // it.
        File.WriteAllBytes(path, []);
        using (var s = new XorFileStream(path, FileMode.Open, access, FileShare.Read, 0x5A))
        {
            Assert.Equal(0, s.Read(new byte[4], 0, 4));
        }
    }
}

/*
 * Checks how a TrueType collection is split into single faces. TwoFaceCollection builds a tiny
 * collection by hand in big-endian byte order, and most tests pass it to TrueTypeCollection and
 * compare byte ranges of source and result. Bad face numbers and an oversized directory must raise
 * InvalidDataException, while a plain font comes back untouched. The last test reads an installed
 * system font and is skipped when that font is missing.
 */
using System.Buffers.Binary;
using Engine.Raylib.Fonts;

namespace Engine.Raylib.Tests;

public class TrueTypeCollectionTests
{
    /// <summary>A collection of two faces, each a table directory with one table record, then the table data.</summary>
    private static byte[] TwoFaceCollection()
    {
        // Layout: header at 0 to 19, directories at 20 and 48, table data from 80. A directory
        // takes 12 bytes plus 16 for its one record, so 20 + 28 = 48 and the second ends at 76.
        var file = new byte[200];
        "ttcf"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), 20);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), 48);
        foreach (var (dir, marker) in new[] { (20, (byte)0xA1), (48, (byte)0xB2) })
        {
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(dir), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(dir + 4), 1);
            "head"u8.CopyTo(file.AsSpan(dir + 12));
            file[dir + 27] = marker; // low byte of the table offset field
        }
        // Each data byte equals its own index, so a table moved by even one byte would fail the
        // comparison.
        for (var i = 80; i < file.Length; i++)
        {
            file[i] = (byte)i;
        }
        return file;
    }

    [Fact]
    public void Extracting_a_face_puts_its_directory_first_and_leaves_tables_in_place()
    {
        var ttc = TwoFaceCollection();
        Assert.True(TrueTypeCollection.IsCollection(ttc));
        Assert.Equal(2, TrueTypeCollection.FaceCount(ttc));

        var face = TrueTypeCollection.ExtractFace(ttc, 1);

        Assert.Equal(ttc.AsSpan(48, 28).ToArray(), face.AsSpan(0, 28).ToArray());
        Assert.Equal(0xB2, face[27]);
        // Table offsets count from the start of the file, so the data must stay at 80 for them to
        // remain valid.
        Assert.Equal(ttc.AsSpan(80).ToArray(), face.AsSpan(80).ToArray());
        Assert.False(TrueTypeCollection.IsCollection(face));
        Assert.Equal(0xA1, ttc[20 + 27]); // the source is not modified
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_missing_face_is_an_error(int face)
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(TwoFaceCollection(), face));
    }

    [Fact]
    public void A_truncated_directory_is_an_error()
    {
        var ttc = TwoFaceCollection();
        // 500 records need 12 + 500 * 16 = 8012 bytes, far beyond the 200-byte file.
        BinaryPrimitives.WriteUInt16BigEndian(ttc.AsSpan(48 + 4), 500);
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttc, 1));
        Assert.Contains("truncated", e.Message);
    }

    [Fact]
    public void A_plain_font_file_is_its_own_single_face()
    {
        var ttf = new byte[64];
        BinaryPrimitives.WriteUInt32BigEndian(ttf, 0x00010000);
        // Assert.Same demands the very same array, not an equal copy.
        Assert.Same(ttf, TrueTypeCollection.ExtractFace(ttf, 0));
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(ttf, 1));
    }

    [SkippableFact]
    public void Noto_CJK_simplified_Chinese_face_extracts_to_an_OpenType_font()
    {
        var noto = FontLocator.WellKnown[0];
        TestSupport.SystemTool.RequireThat(File.Exists(noto.Path), $"'{noto.Path}' not found; install the Debian package 'fonts-noto-cjk'.");
        var face = TrueTypeCollection.ExtractFace(File.ReadAllBytes(noto.Path), noto.FaceIndex);
        Assert.Equal("OTTO"u8.ToArray(), face.AsSpan(0, 4).ToArray());
    }
}

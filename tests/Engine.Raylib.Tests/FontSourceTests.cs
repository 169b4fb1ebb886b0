/*
 * Exercises FontSource, which finds and reads a font and rasterises glyphs before an atlas exists.
 * Problems met on the way are kept as data, in Warnings and Failure, instead of being logged or
 * thrown. The glyph test compares the prepared rasters with what FontAtlas itself would commit
 * first, so the two must choose the same code points.
 */
using Engine.Raylib.Fonts;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>Reading a font ahead on a worker thread logs nothing there; the atlas logs the same lines later.</summary>
public class FontSourceTests
{
    [Fact]
    public void A_setting_naming_no_file_is_kept_as_the_warning_the_search_would_have_logged()
    {
        using var log = new LogCapture();
        // The fresh GUID gives a path that no file has, and a text that can be told apart from
        // other log messages.
        var missing = Path.Combine(Path.GetTempPath(), $"no-such-font-{Guid.NewGuid():N}.ttf");
        var source = FontSource.Locate(missing);
        Assert.Contains($"Font '{missing}' from the settings does not exist; looking elsewhere.", source.Warnings);
        Assert.DoesNotContain(log.Messages, m => m.Contains(missing, StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Glyphs_rasterised_ahead_hold_the_basic_set_and_the_first_screen_text_at_every_atlas_size()
    {
        // Skips the test on a machine without a CJK font, since the rasters need a real face.
        SystemTool.RequireThat(FontLocator.Find(null) != null, "No CJK font found; install the Debian package 'fonts-noto-cjk'.");
        const string FIRST = "正在准备冒险所需的资源\n12+";
        var source = FontSource.Locate(null);
        source.PrepareGlyphs(FIRST);
        try
        {
            // What the atlas commits first, so it only uploads these.
            var expected = FontAtlas.FirstCoverage(FIRST).Commit();
            Assert.Contains('冒', expected);
            Assert.Equal(FIRST, source.FirstText);
            Assert.Equal(FontAtlas.Sizes, source.Rasters!.Select(r => r!.Size));
            Assert.All(source.Rasters!, r => Assert.Equal(expected, r!.Codepoints));
        }
        finally
        {
            // Runs after a failed assertion too; both the list and its entries may be null if
            // preparation did not get that far.
            foreach (var raster in source.Rasters ?? [])
            {
                raster?.Discard();
            }
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_as_the_face_asked_for_keeps_the_reason_and_no_face()
    {
        var file = Path.Combine(Path.GetTempPath(), $"one-face-{Guid.NewGuid():N}.ttf");
        // Sixty-four zero bytes do not form a font collection, so the file counts as one face:
        // index 3 is out of range, while index 0 returns the bytes unparsed.
        File.WriteAllBytes(file, new byte[64]);
        try
        {
            var source = FontSource.Read(new FontLocation(file, 3));
            Assert.Equal(new FontLocation(file, 3), source.Location);
            Assert.Null(source.Face);
            Assert.Equal("Font file has one face; face 3 does not exist.", source.Failure);

            var plain = FontSource.Read(new FontLocation(file, 0));
            Assert.Null(plain.Failure);
            Assert.Equal(64, plain.Face!.Length);
        }
        finally
        {
            File.Delete(file);
        }
        Assert.Null(FontSource.Read(null).Location);
    }
}

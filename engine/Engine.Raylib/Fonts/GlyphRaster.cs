using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Fonts;

/// <summary>
/// The processor's half of a glyph texture at one pixel size: the rasterised glyphs and their packed atlas image.
/// Made on any thread (no window needed); <see cref="Upload"/> turns it into a font on the main thread once the
/// window is open, the same font the native one-call loader gives.
/// </summary>
internal sealed unsafe class GlyphRaster
{
    /// <summary>Pixels around each glyph in the atlas, as the native loader leaves them.</summary>
    private const int PADDING = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private GlyphRaster(int size, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Size = size;
        Codepoints = codepoints;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public int Size { get; }

    /// <summary>The sorted code points rasterised.</summary>
    public int[] Codepoints { get; }

    /// <summary>Rasterises <paramref name="codepoints"/> of a single-face font file at <paramref name="size"/> pixels; null when the file gives no glyphs.</summary>
    public static GlyphRaster? Rasterize(byte[] font, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
        {
            glyphs = Rl.LoadFontData(data, font.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, PADDING, 0);
        if (recs == null || atlas.Data == null)
        {
            Rl.UnloadFontData(glyphs, codepoints.Length);
            Rl.MemFree(recs);
            Rl.UnloadImage(atlas);
            return null;
        }
        return new GlyphRaster(size, codepoints, glyphs, recs, atlas);
    }

    /// <summary>Uploads the atlas (main thread, window open); the font owns the glyph memory from then on.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = PADDING,
            Texture = Rl.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Rl.UnloadImage(_atlas);
        Forget();
        return font;
    }

    /// <summary>Frees a raster that was not uploaded.</summary>
    public void Discard()
    {
        if (_glyphs != null)
        {
            Rl.UnloadFontData(_glyphs, Codepoints.Length);
            Rl.MemFree(_recs);
            Rl.UnloadImage(_atlas);
            Forget();
        }
    }

    private void Forget()
    {
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}

using Engine.Core.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Fonts;

/// <summary>
/// Glyph textures of one font at a few pixel sizes. Only code points that were asked for are
/// rasterised; when text brings new ones the atlas is rebuilt once with the union, before drawing.
/// Without a font file it falls back to the built-in Latin font.
/// </summary>
public sealed unsafe class FontAtlas : IGlyphMetrics, IDisposable
{
    /// <summary>Rasterised pixel heights; text uses the smallest that is not much smaller than asked, scaled.</summary>
    internal static readonly int[] Sizes = [32, 64];
    private const float LINE_SPACING = 1.2f;

    private readonly byte[]? _fontFile;
    private readonly float _heightPerEm;
    private readonly GlyphCoverage _coverage;
    private readonly Face[] _faces;

    private FontAtlas(byte[]? fontFile, string name, FontSource? prepared = null)
    {
        _fontFile = fontFile;
        _coverage = FirstCoverage(prepared?.FirstText);
        _heightPerEm = fontFile == null ? 1f : FontMetrics.HeightPerEm(fontFile);
        Name = name;
        _faces = new Face[fontFile == null ? 1 : Sizes.Length];
        if (fontFile == null)
        {
            _faces[0] = new Face(Rl.GetFontDefault(), owned: false);
        }
        else
        {
            Rebuild(prepared?.Rasters);
        }
    }

    public string Name { get; }

    /// <summary>False when no font file was found and only Latin text draws.</summary>
    public bool HasFontFile => _fontFile != null;

    /// <summary>Loads the font at <paramref name="location"/> (a face of a collection); null or a bad file gives the built-in font with a log line.</summary>
    public static FontAtlas Load(FontLocation? location) => Load(FontSource.Read(location));

    /// <summary>Rasterises a font read beforehand (on any thread); no font or a bad file gives the built-in font with a log line.</summary>
    public static FontAtlas Load(FontSource source)
    {
        foreach (var warning in source.Warnings)
        {
            Log.Warning(warning);
        }
        if (source.Location is not { } loc)
        {
            Log.Warning("No CJK font found (set GAME_FONT or install fonts-noto-cjk); Chinese text will not draw.");
            return new FontAtlas(null, "built-in");
        }
        if (source.Face is not { } face)
        {
            Log.Error($"Font '{loc}' could not be loaded: {source.Failure}; using the built-in font.");
            return new FontAtlas(null, "built-in");
        }
        return new FontAtlas(face, loc.ToString(), source);
    }

    /// <summary>The code points a new atlas starts with: the basic set and those of <paramref name="firstText"/>.</summary>
    internal static GlyphCoverage FirstCoverage(string? firstText)
    {
        var coverage = new GlyphCoverage(GlyphCoverage.Basic());
        foreach (var rune in (firstText ?? "").EnumerateRunes())
        {
            coverage.Require(rune.Value);
        }
        return coverage;
    }

    /// <summary>Notes every code point of <paramref name="text"/> as needed.</summary>
    public void Require(string text)
    {
        if (_fontFile == null)
        {
            return;
        }
        foreach (var rune in text.EnumerateRunes())
        {
            _coverage.Require(rune.Value);
        }
    }

    /// <summary>Rebuilds the glyph textures if new code points were required since the last build.</summary>
    public void Flush()
    {
        if (_fontFile != null && _coverage.HasPending)
        {
            Rebuild(null);
        }
    }

    /// <summary>Font sizes are in ems (as authored); lines are 1.2 em apart.</summary>
    public float LineHeight(float fontSize) => fontSize * LINE_SPACING;

    /// <summary>
    /// Offset from a line's top to the top of its glyph boxes. A glyph box spans ascent to descent,
    /// which can be taller than the line, so the box is centred on the line.
    /// </summary>
    public float LineTopInset(float fontSize) => (LineHeight(fontSize) - PixelHeight(fontSize)) * 0.5f;

    /// <summary>Advance in pixels; a code point not rasterised yet gets an estimate (wide characters one em) until the next flush.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        var height = PixelHeight(fontSize);
        var face = FaceFor(height);
        if (!face.Index.TryGetValue(codepoint, out var i))
        {
            Require(codepoint);
            return TextLayout.IsCjk(codepoint) ? fontSize : fontSize * 0.5f;
        }
        var glyph = face.Font.Glyphs[i];
        var scale = height / face.Font.BaseSize;
        return (glyph.AdvanceX == 0 ? face.Font.Recs[i].Width : glyph.AdvanceX) * scale;
    }

    /// <summary>Notes one code point as needed.</summary>
    public void Require(int codepoint)
    {
        if (_fontFile != null)
        {
            _coverage.Require(codepoint);
        }
    }

    /// <summary>Atlas texture, texture coordinates (0..1) and placement (offset from pen and line top, size) of a glyph at a size.</summary>
    internal bool TryGetGlyph(int codepoint, float fontSize, out uint textureId, out Rectangle uv, out Rectangle placement)
    {
        var height = PixelHeight(fontSize);
        var face = FaceFor(height);
        textureId = face.Font.Texture.Id;
        if (!face.Index.TryGetValue(codepoint, out var i))
        {
            uv = placement = default;
            return false;
        }
        var font = face.Font;
        var pad = font.GlyphPadding;
        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        var scale = height / font.BaseSize;
        var w = rec.Width + 2 * pad;
        var h = rec.Height + 2 * pad;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        uv = new Rectangle((rec.X - pad) / texW, (rec.Y - pad) / texH, w / texW, h / texH);
        placement = new Rectangle((glyph.OffsetX - pad) * scale, (glyph.OffsetY - pad) * scale, w * scale, h * scale);
        return true;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face?.Unload();
        }
        Array.Clear(_faces);
    }

    /// <summary>The rasteriser's size (ascent to descent) for a font size in ems.</summary>
    private float PixelHeight(float fontSize) => fontSize * _heightPerEm;

    private Face FaceFor(float pixelHeight)
    {
        if (_faces.Length == 1)
        {
            return _faces[0];
        }
        for (var i = 0; i < Sizes.Length; i++)
        {
            // Slight downscaling stays sharp; upscaling a small raster goes blurry.
            if (Sizes[i] >= pixelHeight * 0.9f)
            {
                return _faces[i];
            }
        }
        return _faces[^1];
    }

    /// <summary>Rasterises the covered code points at every size; <paramref name="prepared"/> rasters of the same code points are only uploaded.</summary>
    private void Rebuild(GlyphRaster?[]? prepared)
    {
        var codepoints = _coverage.Commit();
        for (var s = 0; s < Sizes.Length; s++)
        {
            var raster = prepared?[s];
            if (raster != null && !raster.Codepoints.AsSpan().SequenceEqual(codepoints))
            {
                raster.Discard();
                raster = null;
            }
            var font = (raster ?? GlyphRaster.Rasterize(_fontFile!, Sizes[s], codepoints))?.Upload() ?? default;
            if (font.Texture.Id == 0)
            {
                Log.Error($"Font '{Name}' could not be rasterised at {Sizes[s]} px; keeping the previous glyphs.");
                if (font.Glyphs != null)
                {
                    Rl.UnloadFont(font);
                }
                continue;
            }
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _faces[s]?.Unload();
            _faces[s] = new Face(font, owned: true);
        }
        if (_faces.Any(static f => f == null))
        {
            throw new InvalidDataException($"Font '{Name}' could not be rasterised.");
        }
    }

    private sealed class Face
    {
        private readonly bool _owned;

        public Face(Font font, bool owned)
        {
            Font = font;
            _owned = owned;
            Index = new Dictionary<int, int>(font.GlyphCount);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                Index.TryAdd(font.Glyphs[i].Value, i);
            }
        }

        public Font Font { get; }

        public Dictionary<int, int> Index { get; }

        public void Unload()
        {
            if (_owned)
            {
                Rl.UnloadFont(Font);
            }
        }
    }
}

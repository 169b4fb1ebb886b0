/*
 * Converts UI draw lists into flat arrays of raylib-ready primitives and draws any of them by
 * index. Add does the conversion work, flipping coordinates, resolving texture ids and collecting
 * the code points of the text. LoadFont then builds one font from the collected set, so it belongs
 * after the last Add and before a Draw that contains text. Draw issues one raylib call per
 * primitive in list order and expects the caller to have begun the frame.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Raylib.Fonts;
using Engine.Raylib.Graphics;
using Raylib_cs;
using Color = Engine.Core.Mathematics.Color;
using GpuTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Benchmarks.Render;

/// <summary>
/// UI draw lists converted to plain raylib calls (DrawTexturePro, DrawTextureNPatch, DrawTextEx, scissor mode), one
/// converted list per recorded frame, drawn inside a frame the caller opens. The font is loaded once every list is in,
/// with the glyphs they all use.
/// </summary>
public sealed class RawUIPass : IDisposable
{
    private readonly List<Primitive[]> _frames = [];
    /// <summary>
    /// Starts from the basic coverage and grows with each text run added. LoadFont reads it once,
    /// so code points added later are not in the font.
    /// </summary>
    private readonly HashSet<int> _codepoints = [.. GlyphCoverage.Basic()];
    private readonly TextureCache _textures;
    private Font _font;
    /// <summary>
    /// Factor from the list's font size to the size DrawTextEx expects; it stays 1 for raylib's
    /// default font.
    /// </summary>
    private float _heightPerEm = 1f;

    private enum Kind { Rectangle, Quad, Sliced, Text, Clip, EndClip }

    /// <summary>
    /// One shape for all kinds, with unused fields left at their defaults. Text uses only the
    /// position of Dest, and the clip kinds carry no colour.
    /// </summary>
    private readonly record struct Primitive(Kind Kind, GpuTexture Texture, Rectangle Source, Rectangle Dest, NPatchInfo Patch, Raylib_cs.Color Color, string Text, float Size);

    public RawUIPass(TextureCache textures) => _textures = textures;

    public int FrameCount => _frames.Count;

    public int PrimitiveCount(int frame) => _frames[frame].Length;

    /// <summary>Converts <paramref name="list"/> as the next frame; returns its index.</summary>
    public int Add(DrawList list)
    {
        var primitives = new List<Primitive>(list.Count);
        var height = (float)Rl.GetScreenHeight();
        foreach (ref readonly var cmd in list.Commands)
        {
            var b = cmd.Bounds;
            // Engine rectangles count y upwards, raylib's downwards from the top. On a screen 1000
            // high, a box from y 100 to 150 starts at 1000 - 150 = 850. The height is read during
            // Add, so the result is tied to the screen size at that moment.
            var dest = new Rectangle(b.X, height - b.YMax, b.Width, b.Height);
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad:
                case DrawCommandKind.SlicedQuad:
                    // Without a texture both quad kinds become a plain filled rectangle, and the
                    // border is ignored.
                    if (cmd.Texture is not { } tex)
                    {
                        primitives.Add(new(Kind.Rectangle, default, default, dest, default, ToNative(cmd.Color), "", 0));
                        break;
                    }
                    // Only describes a texture the cache already provides an id for; no GPU
                    // texture is created here, and Dispose does not release it.
                    var gpu = new GpuTexture { Id = _textures.GetId(tex), Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    // Scales the normalised UV rectangle to pixels: on a 32 by 32 texture, an
                    // offset of 0.5 and a width of 0.5 give 16 and 16.
                    var src = new Rectangle(cmd.Uv.X * tex.Width, cmd.Uv.Y * tex.Height, cmd.Uv.Width * tex.Width, cmd.Uv.Height * tex.Height);
                    var patch = new NPatchInfo { Source = src, Left = (int)cmd.Border.X, Bottom = (int)cmd.Border.Y, Right = (int)cmd.Border.Z, Top = (int)cmd.Border.W, Layout = NPatchLayout.NinePatch };
                    primitives.Add(new(cmd.Kind == DrawCommandKind.Quad ? Kind.Quad : Kind.Sliced, gpu, src, dest, patch, ToNative(cmd.Color), "", 0));
                    break;
                case DrawCommandKind.Text:
                    foreach (var run in cmd.Runs!)
                    {
                        // Runes rather than chars, so a surrogate pair is added as the single code
                        // point the font loader needs.
                        foreach (var rune in run.Text.EnumerateRunes())
                        {
                            _codepoints.Add(rune.Value);
                        }
                        // Each run is its own primitive, with its colour multiplied by the
                        // command's tint.
                        primitives.Add(new(Kind.Text, default, default, dest, default, ToNative(run.Color * cmd.Color), run.Text, cmd.FontSize));
                    }
                    break;
                case DrawCommandKind.PushClip:
                    var c = cmd.Clip;
                    primitives.Add(new(Kind.Clip, default, default, new Rectangle(c.X, height - c.YMax, c.Width, c.Height), default, default, "", 0));
                    break;
                case DrawCommandKind.PopClip:
                    primitives.Add(new(Kind.EndClip, default, default, default, default, default, "", 0));
                    break;
            }
        }
        _frames.Add([.. primitives]);
        return _frames.Count - 1;
    }

    /// <summary>Loads the font with every glyph the added lists use (raylib's default font without a location).</summary>
    public void LoadFont(FontLocation? location)
    {
        // A null location leaves file null, which selects the default font and a factor of 1
        // below.
        var file = location is { } loc ? TrueTypeCollection.ExtractFace(File.ReadAllBytes(loc.Path), loc.FaceIndex) : null;
        _heightPerEm = file == null ? 1f : FontMetrics.HeightPerEm(file);
        var cps = _codepoints.ToArray();
        // Glyphs are rasterised at size 32, and only for the collected code points. Other sizes
        // are scaled from that, hence the bilinear filter.
        _font = file == null ? Rl.GetFontDefault() : Rl.LoadFontFromMemory(".ttf", file, 32, cps, cps.Length);
        Rl.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Draw(int frame)
    {
        foreach (var p in _frames[frame])
        {
            switch (p.Kind)
            {
                case Kind.Rectangle:
                    Rl.DrawRectangleRec(p.Dest, p.Color);
                    break;
                case Kind.Quad:
                    Rl.DrawTexturePro(p.Texture, p.Source, p.Dest, Vector2.Zero, 0, p.Color);
                    break;
                case Kind.Sliced:
                    Rl.DrawTextureNPatch(p.Texture, p.Patch, p.Dest, Vector2.Zero, 0, p.Color);
                    break;
                case Kind.Text:
                    // raylib sizes text by full line height, not by em: with a factor of 1.2, size
                    // 20 is drawn at 24.
                    Rl.DrawTextEx(_font, p.Text, new Vector2(p.Dest.X, p.Dest.Y), p.Size * _heightPerEm, 0, p.Color);
                    break;
                case Kind.Clip:
                    Rl.BeginScissorMode((int)p.Dest.X, (int)p.Dest.Y, (int)p.Dest.Width, (int)p.Dest.Height);
                    break;
                case Kind.EndClip:
                    Rl.EndScissorMode();
                    break;
            }
        }
    }

    public void Dispose()
    {
        // A zero id means no font was loaded. The default font belongs to raylib and is shared, so
        // only a font loaded from memory is unloaded.
        if (_font.Texture.Id != 0 && _font.Texture.Id != Rl.GetFontDefault().Texture.Id)
        {
            Rl.UnloadFont(_font);
        }
    }

    private static Raylib_cs.Color ToNative(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}

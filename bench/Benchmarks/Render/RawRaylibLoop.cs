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
/// The baseline: the primitives of one built draw list, converted once to plain raylib calls
/// (DrawTexturePro, DrawTextureNPatch, DrawTextEx, scissor mode) and drawn every frame.
/// </summary>
public sealed class RawRaylibLoop : IDisposable
{
    private readonly List<Primitive> _primitives = [];
    private readonly Font _font;
    private readonly float _heightPerEm;

    private enum Kind { Rectangle, Quad, Sliced, Text, Clip, EndClip }

    private readonly record struct Primitive(Kind Kind, GpuTexture Texture, Rectangle Source, Rectangle Dest, NPatchInfo Patch, Raylib_cs.Color Color, string Text, float Size);

    public RawRaylibLoop(DrawList list, TextureCache textures, FontLocation? fontLocation)
    {
        var codepoints = new HashSet<int>(GlyphCoverage.Basic());
        var height = (float)Rl.GetScreenHeight();
        foreach (ref readonly var cmd in list.Commands)
        {
            var b = cmd.Bounds;
            var dest = new Rectangle(b.X, height - b.YMax, b.Width, b.Height);
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad:
                case DrawCommandKind.SlicedQuad:
                    if (cmd.Texture is not { } tex)
                    {
                        _primitives.Add(new(Kind.Rectangle, default, default, dest, default, ToNative(cmd.Color), "", 0));
                        break;
                    }
                    var gpu = new GpuTexture { Id = textures.GetId(tex), Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    var src = new Rectangle(cmd.Uv.X * tex.Width, cmd.Uv.Y * tex.Height, cmd.Uv.Width * tex.Width, cmd.Uv.Height * tex.Height);
                    var patch = new NPatchInfo { Source = src, Left = (int)cmd.Border.X, Bottom = (int)cmd.Border.Y, Right = (int)cmd.Border.Z, Top = (int)cmd.Border.W, Layout = NPatchLayout.NinePatch };
                    _primitives.Add(new(cmd.Kind == DrawCommandKind.Quad ? Kind.Quad : Kind.Sliced, gpu, src, dest, patch, ToNative(cmd.Color), "", 0));
                    break;
                case DrawCommandKind.Text:
                    foreach (var run in cmd.Runs!)
                    {
                        foreach (var rune in run.Text.EnumerateRunes())
                        {
                            codepoints.Add(rune.Value);
                        }
                        _primitives.Add(new(Kind.Text, default, default, dest, default, ToNative(run.Color * cmd.Color), run.Text, cmd.FontSize));
                    }
                    break;
                case DrawCommandKind.PushClip:
                    var c = cmd.Clip;
                    _primitives.Add(new(Kind.Clip, default, default, new Rectangle(c.X, height - c.YMax, c.Width, c.Height), default, default, "", 0));
                    break;
                case DrawCommandKind.PopClip:
                    _primitives.Add(new(Kind.EndClip, default, default, default, default, default, "", 0));
                    break;
            }
        }
        var file = fontLocation is { } loc ? TrueTypeCollection.ExtractFace(File.ReadAllBytes(loc.Path), loc.FaceIndex) : null;
        _heightPerEm = file == null ? 1f : FontMetrics.HeightPerEm(file);
        var cps = codepoints.ToArray();
        _font = file == null ? Rl.GetFontDefault() : Rl.LoadFontFromMemory(".ttf", file, 32, cps, cps.Length);
        Rl.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public int PrimitiveCount => _primitives.Count;

    public void DrawFrame(Color clear)
    {
        Rl.BeginDrawing();
        var (r, g, b, a) = clear.ToBytes();
        Rl.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        foreach (var p in _primitives)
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
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        if (_font.Texture.Id != Rl.GetFontDefault().Texture.Id)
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

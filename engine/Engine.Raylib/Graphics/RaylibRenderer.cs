using System.Numerics;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;
using Texture2D = Engine.Core.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws draw lists through raylib's immediate-mode batcher: textured quads from four corners,
/// nine-sliced quads, text from the font atlas with per-run colours, and a scissor stack for clips.
/// The list is in screen pixels with y up; raylib's screen has y down, so every y is flipped here.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int RL_QUADS = 0x0007;
    private const int MAX_CLIP_DEPTH = 64;

    private readonly FontAtlas _font;
    private readonly TextureCache _textures = new();
    private readonly TextLayout _layout = new();
    private readonly Rect[] _clips = new Rect[MAX_CLIP_DEPTH];
    private int _clipDepth;
    private bool _frameOpen;
    private float _screenHeight;

    public RaylibRenderer(FontAtlas font) => _font = font;

    public Color ClearColor { get; set; } = new(0.12f, 0.12f, 0.14f);

    public FontAtlas Font => _font;

    public TextureCache Textures => _textures;

    /// <summary>Starts the frame (clears it) unless it is already started; drawing several lists into one frame is fine.</summary>
    public void BeginFrame()
    {
        if (_frameOpen)
        {
            return;
        }
        Rl.BeginDrawing();
        var (r, g, b, a) = ClearColor.ToBytes();
        Rl.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        // Mirrored UI (negative scale) flips the winding; it must still draw.
        Rlgl.DisableBackfaceCulling();
        _screenHeight = Rl.GetScreenHeight();
        _frameOpen = true;
    }

    /// <summary>Ends the frame, first saving it as PNG when <paramref name="screenshotPath"/> is given. False if saving failed.</summary>
    public bool EndFrame(string? screenshotPath = null)
    {
        BeginFrame();
        ResetClip();
        var saved = true;
        if (screenshotPath != null)
        {
            // TakeScreenshot would drop the directory; reading the back buffer before the swap keeps it.
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            saved = Rl.ExportImage(image, screenshotPath);
            Rl.UnloadImage(image);
        }
        Rl.EndDrawing();
        _frameOpen = false;
        return saved;
    }

    public void Draw(DrawList list)
    {
        BeginFrame();
        var commands = list.Commands;
        RequireGlyphs(commands);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad:
                    DrawQuad(cmd);
                    break;
                case DrawCommandKind.SlicedQuad:
                    DrawSliced(cmd);
                    break;
                case DrawCommandKind.Text:
                    DrawText(cmd);
                    break;
                case DrawCommandKind.PushClip:
                    PushClip(cmd.Clip);
                    break;
                case DrawCommandKind.PopClip:
                    PopClip();
                    break;
            }
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
    }

    /// <summary>New characters are gathered for the whole list first so the atlas is rebuilt at most once per frame.</summary>
    private void RequireGlyphs(ReadOnlySpan<DrawCommand> commands)
    {
        for (var i = 0; i < commands.Length; i++)
        {
            if (commands[i].Kind == DrawCommandKind.Text && commands[i].Runs is { } runs)
            {
                for (var r = 0; r < runs.Count; r++)
                {
                    _font.Require(runs[r].Text);
                }
            }
        }
        _font.Flush();
    }

    private uint TextureId(Texture2D? texture) => texture == null ? Rlgl.GetTextureIdDefault() : _textures.GetId(texture);

    private void DrawQuad(in DrawCommand cmd)
    {
        var uv = cmd.Uv;
        Emit(TextureId(cmd.Texture), cmd.Color,
            Flip(cmd.TopLeft), new Vector2(uv.X, uv.Y),
            Flip(cmd.BottomLeft), new Vector2(uv.X, uv.YMax),
            Flip(cmd.BottomRight), new Vector2(uv.XMax, uv.YMax),
            Flip(cmd.TopRight), new Vector2(uv.XMax, uv.Y));
    }

    private void DrawSliced(in DrawCommand cmd)
    {
        if (cmd.Texture == null)
        {
            DrawQuad(cmd);
            return;
        }
        Span<Vector2> points = stackalloc Vector2[NineSlice.GRID * NineSlice.GRID];
        Span<Vector2> uvs = stackalloc Vector2[NineSlice.GRID * NineSlice.GRID];
        NineSlice.Compute(cmd, cmd.Texture.Width, cmd.Texture.Height, points, uvs);
        var id = TextureId(cmd.Texture);
        for (var row = 0; row < NineSlice.GRID - 1; row++)
        {
            for (var col = 0; col < NineSlice.GRID - 1; col++)
            {
                var bl = row * NineSlice.GRID + col;
                var tl = bl + NineSlice.GRID;
                Emit(id, cmd.Color,
                    Flip(points[tl]), uvs[tl],
                    Flip(points[bl]), uvs[bl],
                    Flip(points[bl + 1]), uvs[bl + 1],
                    Flip(points[tl + 1]), uvs[tl + 1]);
            }
        }
    }

    private void DrawText(in DrawCommand cmd)
    {
        if (cmd.Runs is not { Count: > 0 } runs || cmd.FontSize <= 0)
        {
            return;
        }
        var rect = cmd.Bounds;
        var size = cmd.FontSize;
        _layout.Layout(runs, size, rect.Width, cmd.Wrap, _font);
        // Layout runs top-down; raylib's y grows downwards from the top of the screen.
        var top = _screenHeight - rect.YMax + _layout.BlockOffsetY(rect.Height, cmd.Alignment) + _font.LineTopInset(size);
        var glyphs = _layout.Glyphs;
        var line = -1;
        var lineX = 0f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Line != line)
            {
                line = g.Line;
                lineX = rect.X + _layout.LineOffsetX(line, rect.Width, cmd.Alignment);
            }
            if (g.Codepoint == ' ' || !_font.TryGetGlyph(g.Codepoint, size, out var textureId, out var uv, out var place))
            {
                continue;
            }
            var x = lineX + g.X + place.X;
            var y = top + line * _layout.LineHeight + place.Y;
            var (u0, v0, u1, v1) = (uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height);
            Emit(textureId, runs[g.Run].Color * cmd.Color,
                new Vector2(x, y), new Vector2(u0, v0),
                new Vector2(x, y + place.Height), new Vector2(u0, v1),
                new Vector2(x + place.Width, y + place.Height), new Vector2(u1, v1),
                new Vector2(x + place.Width, y), new Vector2(u1, v0));
        }
    }

    private static void Emit(uint textureId, Color color,
        Vector2 tl, Vector2 tlUv, Vector2 bl, Vector2 blUv, Vector2 br, Vector2 brUv, Vector2 tr, Vector2 trUv)
    {
        var (r, g, b, a) = color.ToBytes();
        if (a == 0)
        {
            return;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RL_QUADS);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(tlUv.X, tlUv.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(blUv.X, blUv.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(brUv.X, brUv.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(trUv.X, trUv.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Vector2 Flip(Vector2 p) => new(p.X, _screenHeight - p.Y);

    private void PushClip(Rect clip)
    {
        var effective = _clipDepth > 0 ? _clips[_clipDepth - 1].Intersect(clip) : clip;
        if (_clipDepth == MAX_CLIP_DEPTH)
        {
            Log.Error($"Clip stack deeper than {MAX_CLIP_DEPTH}; further clips are ignored.");
            _clipDepth--;
        }
        _clips[_clipDepth++] = effective;
        ApplyScissor(effective);
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }
        _clipDepth--;
        if (_clipDepth > 0)
        {
            ApplyScissor(_clips[_clipDepth - 1]);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private void ResetClip()
    {
        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    private static void ApplyScissor(Rect clip)
    {
        // Quads already batched were meant for the previous clip.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The list's y-up pixels match GL's scissor origin at the bottom left.
        var x0 = (int)MathF.Floor(clip.X);
        var y0 = (int)MathF.Floor(clip.Y);
        var x1 = (int)MathF.Ceiling(clip.XMax);
        var y1 = (int)MathF.Ceiling(clip.YMax);
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Raylib.Fonts;
using Raylib_cs;
using Color = Engine.Core.Mathematics.Color;
using Material = Engine.Core.Graphics.Material;
using Mesh = Engine.Core.Graphics.Mesh;
using Rl = Raylib_cs.Raylib;
using Texture2D = Engine.Core.Graphics.Texture2D;

namespace Engine.Raylib.Graphics;

/// <summary>
/// Draws the 3D pass with the GLSL programs of <see cref="ShaderLibrary"/> (one draw per mesh, its material's values
/// set right before it), then UI draw lists through raylib's immediate-mode batcher: textured quads from four corners,
/// nine-sliced quads, text from the font atlas with per-run colours, a scissor stack for clips, and UI materials
/// (the batch is flushed where the material changes, so runs of one material stay one batch).
/// The list is in screen pixels with y up; raylib's screen has y down, so every y is flipped here.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int RL_QUADS = 0x0007;
    private const int MAX_CLIP_DEPTH = 64;
    private const int CULL_FACE_FRONT = 0;

    /// <summary>Depth range, in pixels either side of the screen, of meshes drawn inside the UI.</summary>
    private const float UI_MESH_DEPTH = 10_000f;

    /// <summary>Towards the light: from above, a little to the left and from the viewer's side.</summary>
    private static readonly Vector3 _worldLight = Vector3.Normalize(new Vector3(-0.5f, 1f, -0.7f));

    private readonly FontAtlas _font;
    private readonly TextureCache _textures = new();
    private readonly MeshCache _meshes = new();
    private readonly ShaderLibrary _shaders = new();
    private Material? _uiMaterial;
    private Vector4 _uiRect;
    private bool _uiShaderActive;
    private ShaderProgram? _boundProgram;
    private float _screenWidth;
    private readonly TextLayout _layout = new();
    private readonly Rect[] _clips = new Rect[MAX_CLIP_DEPTH];
    private int _clipDepth;
    private bool _frameOpen;
    private int _framesEnded;
    private float _screenHeight;

    public RaylibRenderer(FontAtlas font) => _font = font;

    public Color ClearColor { get; set; } = new(0.12f, 0.12f, 0.14f);

    public FontAtlas Font => _font;

    public TextureCache Textures => _textures;

    public MeshCache Meshes => _meshes;

    public void DrawScene(SceneDrawList scene)
    {
        BeginFrame();
        if (scene.PassCount == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        var passes = scene.Passes;
        for (var p = 0; p < passes.Length; p++)
        {
            ref readonly var pass = ref passes[p];
            if (p > 0)
            {
                ClearDepth();
            }
            var vp = pass.Viewport;
            Rlgl.Viewport((int)vp.X, (int)vp.Y, (int)vp.Width, (int)vp.Height);
            var viewProjection = pass.View * pass.Projection;
            var light = Vector3.Normalize(Vector3.TransformNormal(_worldLight, pass.View));
            var commands = scene.CommandsOf(pass);
            for (var i = 0; i < commands.Length; i++)
            {
                ref readonly var cmd = ref commands[i];
                if (i == pass.FirstTransparent - pass.First)
                {
                    Rlgl.DisableDepthMask();
                }
                var modelView = cmd.World * pass.View;
                DrawMesh(cmd.Mesh, cmd.Material, null, cmd.World * viewProjection, modelView, light);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        EndMeshes();
    }

    /// <summary>Starts the frame (clears it) unless it is already started; drawing several lists into one frame is fine.</summary>
    public void BeginFrame()
    {
        if (_frameOpen)
        {
            return;
        }
        if (_framesEnded == 1)
        {
            // Not before the first frame, which needs none of them; not at a first use later, where it would stutter.
            _shaders.CompileAll();
        }
        Rl.BeginDrawing();
        var (r, g, b, a) = ClearColor.ToBytes();
        Rl.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        // Mirrored UI (negative scale) flips the winding; it must still draw.
        Rlgl.DisableBackfaceCulling();
        _screenHeight = Rl.GetScreenHeight();
        _screenWidth = Rl.GetScreenWidth();
        _uiMaterial = null;
        _uiShaderActive = false;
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
        _framesEnded++;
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
            if (cmd.Kind is DrawCommandKind.Quad or DrawCommandKind.SlicedQuad or DrawCommandKind.Text)
            {
                UseUIMaterial(cmd.Material, cmd.MaterialRect);
            }
            switch (cmd.Kind)
            {
                case DrawCommandKind.Mesh:
                    DrawUIMesh(cmd);
                    break;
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
        UseUIMaterial(null, default);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }

    /// <summary>depth only: the colour mask keeps the clear from touching what is drawn.</summary>
    private static void ClearDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawMesh(Mesh mesh, Material? material, Texture2D? texture, in Matrix4x4 modelViewProjection, in Matrix4x4 modelView, Vector3 light)
    {
        if (!_meshes.TryGet(mesh, out var parts))
        {
            return;
        }
        var program = _shaders.ForMesh(material);
        // Meshes come grouped by shader: the program and its face culling change only between groups.
        if (program != _boundProgram)
        {
            if (program.CullBackFaces)
            {
                // Front faces wind clockwise on screen, which GL counts as its back.
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CULL_FACE_FRONT);
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }
            Rlgl.EnableShader(program.Id);
            _boundProgram = program;
        }
        program.SetTransforms(modelViewProjection, modelView, light);
        program.Apply(material);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(TextureId(texture ?? program.MainTexture(material)));
        foreach (var part in parts)
        {
            Rlgl.EnableVertexArray(part.Vao);
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Hands GL back to the 2D batch after meshes.</summary>
    private void EndMeshes()
    {
        if (_boundProgram != null)
        {
            Rlgl.DisableShader();
            _boundProgram = null;
        }
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>A mesh inside the UI: depth cleared first so it is tested against itself only, then drawn over the UI so far.</summary>
    private void DrawUIMesh(in DrawCommand cmd)
    {
        if (cmd.Mesh is not { } mesh)
        {
            return;
        }
        UseUIMaterial(null, default);
        Rlgl.DrawRenderBatchActive();
        ClearDepth();
        Rlgl.EnableDepthTest();
        var projection = new Matrix4x4(
            2f / _screenWidth, 0, 0, 0,
            0, 2f / _screenHeight, 0, 0,
            0, 0, 1f / UI_MESH_DEPTH, 0,
            -1, -1, 0, 1);
        DrawMesh(mesh, cmd.Material, cmd.Texture, cmd.MeshMatrix * projection, cmd.MeshMatrix, _worldLight);
        EndMeshes();
    }

    /// <summary>Switches the UI batch to <paramref name="material"/>'s program, flushing what was batched for the previous one.</summary>
    private void UseUIMaterial(Material? material, Vector4 rect)
    {
        var program = _shaders.ForUI(material);
        if (program == null)
        {
            if (_uiShaderActive)
            {
                Rlgl.DrawRenderBatchActive();
                Rl.EndShaderMode();
                _uiShaderActive = false;
                _uiMaterial = null;
            }
            return;
        }
        if (_uiShaderActive && material == _uiMaterial && (!program.UsesRect || rect == _uiRect))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rl.BeginShaderMode(program.Shader);
        Rlgl.EnableShader(program.Id);
        program.Apply(material);
        program.SetRect(rect);
        _uiShaderActive = true;
        _uiMaterial = material;
        _uiRect = rect;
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

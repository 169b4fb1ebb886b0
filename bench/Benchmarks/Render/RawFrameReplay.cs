/*
 * Records the scene commands and UI list of drawn frames, then replays them through raylib calls.
 * Record turns each frame into plain values: passes that index into a flat draw array, draws that
 * index into the shared mesh slots, and triangle snapshots of dynamic meshes. Upload then creates
 * the GPU buffers, whose sizes depend on all recorded frames, so it has to follow the last Record
 * and precede the first DrawFrame. DrawFrame refreshes the dynamic buffers, draws the passes in
 * order, and finishes with the UI list stored under the same frame. The constructor loads shaders,
 * so raylib's window must already be open.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Raylib.Fonts;
using Engine.Raylib.Graphics;
using Raylib_cs;
using Color = Engine.Core.Mathematics.Color;
using Mesh = Engine.Core.Graphics.Mesh;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Benchmarks.Render;

/// <summary>
/// The baseline: frames the engine drew, recorded as they were drawn and replayed with plain raylib. Each frame's 3D
/// passes (viewport, depth cleared between cameras, the same GLSL model and unlit shaders, the same material values set
/// before each DrawMesh, the transparent tail without depth writes) and its UI pass (<see cref="RawUIPass"/>).
/// Meshes that do not change are uploaded once; meshes the engine rebuilds every frame (particles, lightning,
/// ribbons) are recorded per frame and sent to their GPU buffers again before the frame that drew them. Nothing is
/// simulated, laid out or animated: that is the engine's work the comparison is about.
/// </summary>
public sealed unsafe class RawFrameReplay : IDisposable
{
    /// <summary>
    /// Kept in world space; DrawFrame rotates it into each pass's view space before handing it to
    /// the shader.
    /// </summary>
    private static readonly Vector3 _worldLight = Vector3.Normalize(new Vector3(-0.5f, 1f, -0.6f));
    /// <summary>
    /// Maps a mesh to its index in _meshes. Keys compare by reference, so two meshes with equal
    /// contents still get separate slots.
    /// </summary>
    private readonly Dictionary<Mesh, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> _meshes = [];
    private readonly List<Frame> _frames = [];
    private readonly RawUIPass _ui;
    private readonly Shader _model;
    private readonly Shader _unlit;
    private readonly RlMaterial _modelMaterial;
    private readonly RlMaterial _unlitMaterial;
    /// <summary>
    /// Uniform locations in the order the constructor names them: DrawOne uses 0 to 4 for per-draw
    /// values and DrawFrame uses 5 for the light. Reordering the names means changing those indices
    /// too.
    /// </summary>
    private readonly int[] _modelLocations;
    private readonly int _unlitColor;
    /// <summary>
    /// Set at the end of Upload. Until then each slot's Gpu is a default struct, so Dispose leaves
    /// the meshes alone.
    /// </summary>
    private bool _uploaded;

    /// <summary>
    /// Material values are copied in at recording time, so later changes to the engine's material
    /// do not alter the replay. Slot indexes _meshes.
    /// </summary>
    private readonly record struct Draw(int Slot, bool Model, Matrix4x4 World, float Splash, float Dissolve, float Transparent, Vector4 BaseColor, Vector4 ChangeColor);

    /// <summary>
    /// First and Count select a range of the frame's Draws. FirstTransparent is relative to First,
    /// not to the start of the array.
    /// </summary>
    private readonly record struct Pass(Matrix4x4 View, Matrix4x4 Projection, Engine.Core.Mathematics.Rect Viewport, int First, int Count, int FirstTransparent);

    /// <summary>A dynamic mesh's triangles as one frame drew them, unindexed.</summary>
    private sealed record Update(int Slot, Vector3[] Positions, Vector3[] Normals, Raylib_cs.Color[] Colors, int Count);

    private sealed record Frame(Pass[] Passes, Draw[] Draws, Update[] Updates, int Ui);

    /// <summary>
    /// One distinct mesh of the recording. Dynamic is read once, when the slot is created, and
    /// decides both whether Record snapshots the mesh and how Upload allocates it.
    /// </summary>
    private sealed class Slot(Mesh source)
    {
        public Mesh Source { get; } = source;

        public bool Dynamic { get; } = source.Dynamic;

        /// <summary>Vertices the GPU buffers hold: the largest frame of a dynamic mesh.</summary>
        public int Capacity { get; set; }

        /// <summary>
        /// A field rather than a property, so that DrawFrame can take a reference to it and change
        /// its counts in place.
        /// </summary>
        public RlMesh Gpu;
    }

    public RawFrameReplay(TextureCache textures)
    {
        _ui = new RawUIPass(textures);
        var vertex = ShaderSources.Read("mesh.vert");
        _model = Rl.LoadShaderFromMemory(vertex, ShaderSources.Read("model.frag"));
        _unlit = Rl.LoadShaderFromMemory(vertex, ShaderSources.Read("unlit.frag"));
        _modelMaterial = Rl.LoadMaterialDefault();
        _modelMaterial.Shader = _model;
        _unlitMaterial = Rl.LoadMaterialDefault();
        _unlitMaterial.Shader = _unlit;
        _modelLocations = [.. new[] { "_SplashColorRatio", "_DissolveRate", "_Transparent", "_BaseColor", "_ChangeColor", "_LightDirection" }.Select(n => Rl.GetShaderLocation(_model, n))];
        _unlitColor = Rl.GetShaderLocation(_unlit, "_BaseColor");
    }

    public int FrameCount => _frames.Count;

    /// <summary>Draws and dynamic-mesh updates per frame, averaged over the recording.</summary>
    public (double Draws, double Updates, double UiPrimitives) PerFrame =>
        (_frames.Average(f => f.Draws.Length), _frames.Average(f => f.Updates.Length), _frames.Average(f => _ui.PrimitiveCount(f.Ui)));

    /// <summary>Records the frame the engine has just drawn.</summary>
    public void Record(SceneDrawList scene, DrawList ui)
    {
        var passes = new Pass[scene.PassCount];
        var draws = new List<Draw>(scene.Count);
        var updates = new List<Update>();
        for (var p = 0; p < passes.Length; p++)
        {
            var pass = scene.Passes[p];
            // draws.Count is read before this pass adds its commands, so it is the pass's start.
            // The transparent index is rebased: a scene pass with First 10 and FirstTransparent 14
            // stores 4.
            passes[p] = new Pass(pass.View, pass.Projection, pass.Viewport, draws.Count, pass.Count, pass.FirstTransparent - pass.First);
            foreach (ref readonly var cmd in scene.CommandsOf(pass))
            {
                var slot = SlotOf(cmd.Mesh);
                // A dynamic mesh is snapshotted at its first use in the frame; further draws of
                // it, in this or a later pass, share that one update. The slot's geometry is
                // therefore the same for the whole frame.
                if (_meshes[slot].Dynamic && !updates.Exists(u => u.Slot == slot))
                {
                    updates.Add(Snapshot(slot, cmd.Mesh));
                }
                var m = cmd.Material;
                // Every shader other than UNLIT is replayed with the model shader. Missing colours
                // fall back to white for the base and opaque black for the change colour.
                draws.Add(new Draw(slot, m.Shader != ShaderNames.UNLIT, cmd.World,
                    m.GetFloat("_SplashColorRatio"), m.GetFloat("_DissolveRate"), m.GetFloat("_Transparent"),
                    Vec(m.HasProperty("_BaseColor") ? m.GetColor("_BaseColor") : Color.White),
                    Vec(m.HasProperty("_ChangeColor") ? m.GetColor("_ChangeColor") : new Color(0, 0, 0, 1))));
            }
        }
        _frames.Add(new Frame(passes, [.. draws], [.. updates], _ui.Add(ui)));
    }

    /// <summary>Uploads the recorded meshes and loads the UI font; call once, after the recording.</summary>
    public void Upload(FontLocation? font)
    {
        foreach (var slot in _meshes)
        {
            // A dynamic slot is sized by the largest snapshot taken of it. A static slot reads its
            // source mesh now, not when it was recorded, so the source's data must still be there.
            slot.Gpu = slot.Dynamic ? AllocateDynamic(slot.Capacity) : UploadStatic(slot.Source);
        }
        _ui.LoadFont(font);
        _uploaded = true;
    }

    /// <summary>
    /// Replays one recorded frame, with index from 0 to FrameCount - 1. It opens and closes the
    /// raylib frame itself, so the caller must not wrap it in BeginDrawing.
    /// </summary>
    public void DrawFrame(int index, Color clear)
    {
        var frame = _frames[index];
        foreach (var update in frame.Updates)
        {
            // Taken by reference because RlMesh is a struct: the counts set below must reach the
            // stored slot, not a copy.
            ref var gpu = ref _meshes[update.Slot].Gpu;
            fixed (Vector3* positions = update.Positions)
            fixed (Vector3* normals = update.Normals)
            fixed (Raylib_cs.Color* colors = update.Colors)
            {
                // Buffer indices follow raylib's mesh layout: 0 positions, 2 normals, 3 colours.
                // Sizes are in bytes, so 300 vertices send 3600 bytes of positions and 1200 of
                // colours, written from offset 0.
                Rl.UpdateMeshBuffer(gpu, 0, positions, update.Count * sizeof(Vector3), 0);
                Rl.UpdateMeshBuffer(gpu, 2, normals, update.Count * sizeof(Vector3), 0);
                Rl.UpdateMeshBuffer(gpu, 3, colors, update.Count * sizeof(Raylib_cs.Color), 0);
            }
            // The buffers keep their full capacity, so the count is what stops DrawMesh from also
            // drawing triangles left over from a larger frame.
            gpu.VertexCount = update.Count;
            gpu.TriangleCount = update.Count / 3;
        }
        Rl.BeginDrawing();
        var (r, g, b, a) = clear.ToBytes();
        Rl.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        // Flushes whatever raylib has batched before the depth and culling state changes, because
        // batched geometry is drawn with the state in force at the flush.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        for (var p = 0; p < frame.Passes.Length; p++)
        {
            var pass = frame.Passes[p];
            if (p > 0)
            {
                // ClearScreenBuffers clears colour as well as depth. Masking the colour writes
                // keeps the picture of the earlier passes while the depth starts afresh for this
                // camera.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            Rlgl.Viewport((int)pass.Viewport.X, (int)pass.Viewport.Y, (int)pass.Viewport.Width, (int)pass.Viewport.Height);
            // TransformNormal applies the view's rotation without its translation, as suits a
            // direction. The value depends on the camera, so it is set again for each pass.
            var light = Vector3.Normalize(Vector3.TransformNormal(_worldLight, pass.View));
            Rl.SetShaderValue(_model, _modelLocations[5], &light, ShaderUniformDataType.Vec3);
            // raylib multiplies column vectors: its matrices are the transposes of the row-vector ones.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
            for (var i = 0; i < pass.Count; i++)
            {
                // From here to the end of the pass draws test depth but do not write it. When the
                // index equals Count there is no transparent tail and this never runs.
                if (i == pass.FirstTransparent)
                {
                    Rlgl.DisableDepthMask();
                }
                DrawOne(frame.Draws[pass.First + i]);
            }
            // Needed before the next pass as well: a depth clear has no effect while depth writes
            // are off.
            Rlgl.EnableDepthMask();
        }
        // The last pass may have left a smaller viewport, and the UI covers the whole render area
        // without depth testing or culling.
        Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _ui.Draw(frame.Ui);
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        if (_uploaded)
        {
            foreach (var slot in _meshes)
            {
                Rl.UnloadMesh(slot.Gpu);
            }
        }
        Rl.UnloadShader(_model);
        Rl.UnloadShader(_unlit);
        _ui.Dispose();
    }

    /// <summary>
    /// Sets the draw's uniforms and issues it. Transforms, light and depth state come from
    /// DrawFrame, which must have set them for the current pass.
    /// </summary>
    private void DrawOne(in Draw d)
    {
        var mesh = _meshes[d.Slot].Gpu;
        // Zero means a dynamic mesh whose snapshot was empty, or a static one whose source had no
        // indices at upload.
        if (mesh.VertexCount == 0)
        {
            return;
        }
        if (d.Model)
        {
            // Copied to locals because SetShaderValue takes addresses, and record properties have
            // none.
            var (splash, dissolve, transparent, baseColor, change) = (d.Splash, d.Dissolve, d.Transparent, d.BaseColor, d.ChangeColor);
            Rl.SetShaderValue(_model, _modelLocations[0], &splash, ShaderUniformDataType.Float);
            Rl.SetShaderValue(_model, _modelLocations[1], &dissolve, ShaderUniformDataType.Float);
            Rl.SetShaderValue(_model, _modelLocations[2], &transparent, ShaderUniformDataType.Float);
            Rl.SetShaderValue(_model, _modelLocations[3], &baseColor, ShaderUniformDataType.Vec4);
            Rl.SetShaderValue(_model, _modelLocations[4], &change, ShaderUniformDataType.Vec4);
            Rl.DrawMesh(mesh, _modelMaterial, Matrix4x4.Transpose(d.World));
            return;
        }
        var color = d.BaseColor;
        Rl.SetShaderValue(_unlit, _unlitColor, &color, ShaderUniformDataType.Vec4);
        // Unlit meshes are drawn from both sides. Culling is switched back on straight after,
        // since the model draws that follow rely on it.
        Rlgl.DisableBackfaceCulling();
        Rl.DrawMesh(mesh, _unlitMaterial, Matrix4x4.Transpose(d.World));
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Returns the mesh's slot, adding one on first sight. Slots are only appended, so indices held
    /// by recorded draws stay valid.
    /// </summary>
    private int SlotOf(Mesh mesh)
    {
        if (!_slots.TryGetValue(mesh, out var slot))
        {
            slot = _meshes.Count;
            _meshes.Add(new Slot(mesh));
            _slots[mesh] = slot;
        }
        return slot;
    }

    /// <summary>
    /// Copies the mesh as it is now, because the engine will rebuild it. Indices are resolved into
    /// one vertex per corner: a quad with indices 0, 1, 2, 0, 2, 3 becomes six vertices, so replay
    /// needs no index buffer.
    /// </summary>
    private Update Snapshot(int slot, Mesh mesh)
    {
        var count = mesh.IndexCount;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Raylib_cs.Color[count];
        for (var i = 0; i < count; i++)
        {
            var v = mesh.Indices[i];
            positions[i] = mesh.Vertices[v];
            // A mesh with missing or short normals gets an upward one, and missing colours become
            // white, so the three arrays have equal length.
            normals[i] = mesh.Normals.Length > v ? mesh.Normals[v] : Vector3.UnitY;
            var (r, g, b, a) = (mesh.Colors.Length > v ? mesh.Colors[v] : Color.White).ToBytes();
            colors[i] = new Raylib_cs.Color(r, g, b, a);
        }
        // Keeps the maximum over the recording: snapshots of 30, 90 and 60 vertices leave 90,
        // which fits each of them.
        _meshes[slot].Capacity = Math.Max(_meshes[slot].Capacity, count);
        return new Update(slot, positions, normals, colors, count);
    }

    private static Vector4 Vec(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Creates updatable buffers without indices. Capacity is raised to at least one triangle, so a
    /// mesh that was empty in each frame still gets real buffers.
    /// </summary>
    private static RlMesh AllocateDynamic(int capacity)
    {
        var mesh = new RlMesh(Math.Max(capacity, 3), Math.Max(capacity, 3) / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        Rl.UploadMesh(ref mesh, true);
        // Cleared only after the upload, which sizes the buffers from it. Nothing is drawn from
        // the mesh until DrawFrame sets a count.
        mesh.VertexCount = 0;
        return mesh;
    }

    private static RlMesh UploadStatic(Mesh source)
    {
        if (source.IndexCount == 0)
        {
            // Destroyed since it was drawn: its data is gone, and nothing is left to draw.
            return AllocateDynamic(0);
        }
        var mesh = new RlMesh(source.VertexCount, source.IndexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.VertexCount; i++)
        {
            vertices[i] = source.Vertices[i];
            normals[i] = source.Normals.Length > i ? source.Normals[i] : Vector3.UnitY;
            var (r, g, b, a) = (source.Colors.Length > i ? source.Colors[i] : Color.White).ToBytes();
            colors[i] = new Raylib_cs.Color(r, g, b, a);
        }
        for (var i = 0; i < source.IndexCount; i++)
        {
            // raylib's index buffer is 16 bits wide, so vertex numbers up to 65535 fit.
            indices[i] = (ushort)source.Indices[i];
        }
        // Passed by reference because UploadMesh writes the buffer ids into the struct; the copy
        // returned afterwards carries them.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/*
 * Turns the 3D commands of one scene list into raylib meshes and plain draw records, then draws
 * those same records on each call. The constructor does the whole conversion: it loads the
 * shaders, uploads each distinct mesh once, and stores the passes as ranges of one flat draw list.
 * DrawFrame only walks those ranges, setting matrices per pass and uniforms per draw. The
 * constructor and Dispose both call into raylib's graphics side, so its window has to be open for
 * them.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Raylib.Graphics;
using Raylib_cs;
using Color = Engine.Core.Mathematics.Color;
using Mesh = Engine.Core.Graphics.Mesh;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Benchmarks.Render;

/// <summary>
/// The baseline: one frame's 3D pass converted once to plain raylib (meshes uploaded with UploadMesh, the same GLSL
/// model and unlit shaders, the same material values set before each DrawMesh) and drawn every frame, with nothing
/// animated and no scene graph.
/// </summary>
public sealed unsafe class RawMeshLoop : IDisposable
{
    private static readonly Vector3 _worldLight = Vector3.Normalize(new Vector3(-0.5f, 1f, -0.6f));
    /// <summary>
    /// Draw.Mesh indexes this list; several draws may share an entry, and Dispose unloads each
    /// entry once.
    /// </summary>
    private readonly List<RlMesh> _meshes = [];
    private readonly List<Draw> _draws = [];
    /// <summary>
    /// First and Count select the pass's range in _draws.
    /// </summary>
    private readonly List<(Matrix4x4 View, Matrix4x4 Projection, int First, int Count)> _passes = [];
    private readonly Shader _model;
    private readonly Shader _unlit;
    private readonly RlMaterial _modelMaterial;
    private readonly RlMaterial _unlitMaterial;
    /// <summary>
    /// Locations in the order of the names in the constructor: 0 to 4 are set per draw and 5, the
    /// light direction, once per frame.
    /// </summary>
    private readonly int[] _modelLocations;
    private readonly int _unlitColor;

    /// <summary>
    /// A snapshot of one command with its material values, so drawing does not touch engine
    /// objects. Blended carries the material's transparency per draw and controls depth writes.
    /// </summary>
    private readonly record struct Draw(int Mesh, bool Model, Matrix4x4 World, float Splash, float Dissolve, float Transparent, Vector4 BaseColor, Vector4 ChangeColor, bool Blended);

    public RawMeshLoop(SceneDrawList scene)
    {
        var vertex = ShaderSources.Read("mesh.vert");
        _model = Rl.LoadShaderFromMemory(vertex, ShaderSources.Read("model.frag"));
        _unlit = Rl.LoadShaderFromMemory(vertex, ShaderSources.Read("unlit.frag"));
        _modelMaterial = Rl.LoadMaterialDefault();
        _modelMaterial.Shader = _model;
        _unlitMaterial = Rl.LoadMaterialDefault();
        _unlitMaterial.Shader = _unlit;
        _modelLocations = [.. new[] { "_SplashColorRatio", "_DissolveRate", "_Transparent", "_BaseColor", "_ChangeColor", "_LightDirection" }.Select(n => Rl.GetShaderLocation(_model, n))];
        _unlitColor = Rl.GetShaderLocation(_unlit, "_BaseColor");
        // Needed only during conversion, to find meshes already uploaded. It compares by
        // reference, so equal contents in two mesh objects are uploaded twice.
        var uploaded = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        foreach (var pass in scene.Passes)
        {
            // Must run before the commands are added: _draws.Count is then the index of this
            // pass's first draw. With passes of 5 and 3 commands, the second is stored as First 5,
            // Count 3.
            _passes.Add((pass.View, pass.Projection, _draws.Count, pass.Count));
            foreach (var cmd in scene.CommandsOf(pass))
            {
                if (!uploaded.TryGetValue(cmd.Mesh, out var index))
                {
                    index = _meshes.Count;
                    _meshes.Add(Upload(cmd.Mesh));
                    uploaded[cmd.Mesh] = index;
                }
                var m = cmd.Material;
                // Any shader but UNLIT counts as the model shader. A material without the colour
                // properties is drawn with a white base and an opaque black change colour.
                _draws.Add(new Draw(index, m.Shader != ShaderNames.UNLIT, cmd.World,
                    m.GetFloat("_SplashColorRatio"), m.GetFloat("_DissolveRate"), m.GetFloat("_Transparent"),
                    Vec(m.HasProperty("_BaseColor") ? m.GetColor("_BaseColor") : Color.White),
                    Vec(m.HasProperty("_ChangeColor") ? m.GetColor("_ChangeColor") : new Color(0, 0, 0, 1)), m.IsTransparent));
            }
        }
    }

    public int DrawCount => _draws.Count;

    /// <summary>
    /// Opens, draws and closes one complete raylib frame; the caller supplies only the clear
    /// colour.
    /// </summary>
    public void DrawFrame(Color clear)
    {
        Rl.BeginDrawing();
        var (r, g, b, a) = clear.ToBytes();
        Rl.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        // Draws anything already batched before depth testing and culling are turned on, so that
        // it is not affected by them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        var light = _worldLight;
        Rl.SetShaderValue(_model, _modelLocations[5], &light, ShaderUniformDataType.Vec3);
        foreach (var (view, projection, first, count) in _passes)
        {
            // raylib multiplies column vectors: its matrices are the transposes of the row-vector ones.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            for (var i = first; i < first + count; i++)
            {
                var d = _draws[i];
                // Blended draws still test against depth but do not write it, so they cannot hide
                // what is drawn behind them later. Writes are restored after each draw.
                if (d.Blended)
                {
                    Rlgl.DisableDepthMask();
                }
                if (d.Model)
                {
                    // Locals are needed because SetShaderValue takes a pointer. All five values
                    // are set each time, since uniforms keep what the previous draw left in them.
                    var (splash, dissolve, transparent, baseColor, change) = (d.Splash, d.Dissolve, d.Transparent, d.BaseColor, d.ChangeColor);
                    Rl.SetShaderValue(_model, _modelLocations[0], &splash, ShaderUniformDataType.Float);
                    Rl.SetShaderValue(_model, _modelLocations[1], &dissolve, ShaderUniformDataType.Float);
                    Rl.SetShaderValue(_model, _modelLocations[2], &transparent, ShaderUniformDataType.Float);
                    Rl.SetShaderValue(_model, _modelLocations[3], &baseColor, ShaderUniformDataType.Vec4);
                    Rl.SetShaderValue(_model, _modelLocations[4], &change, ShaderUniformDataType.Vec4);
                    Rl.DrawMesh(_meshes[d.Mesh], _modelMaterial, Matrix4x4.Transpose(d.World));
                }
                else
                {
                    var color = d.BaseColor;
                    Rl.SetShaderValue(_unlit, _unlitColor, &color, ShaderUniformDataType.Vec4);
                    // Unlit meshes show both faces; culling returns at once for the next model
                    // draw.
                    Rlgl.DisableBackfaceCulling();
                    Rl.DrawMesh(_meshes[d.Mesh], _unlitMaterial, Matrix4x4.Transpose(d.World));
                    Rlgl.EnableBackfaceCulling();
                }
                Rlgl.EnableDepthMask();
            }
        }
        // Leaves depth testing and culling off again once the 3D passes are done.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Rl.UnloadMesh(mesh);
        }
        Rl.UnloadShader(_model);
        Rl.UnloadShader(_unlit);
    }

    private static Vector4 Vec(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Copies the mesh into buffers allocated by raylib and sends them to the GPU as static data.
    /// The counts given to the constructor size each Alloc call, so they have to be set first.
    /// </summary>
    private static RlMesh Upload(Mesh source)
    {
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
            // Normals that are absent or too short are filled with the up vector, and colours with
            // white, so each vertex has both.
            normals[i] = source.Normals.Length > i ? source.Normals[i] : Vector3.UnitY;
            var (r, g, b, a) = (source.Colors.Length > i ? source.Colors[i] : Color.White).ToBytes();
            colors[i] = new Raylib_cs.Color(r, g, b, a);
        }
        for (var i = 0; i < source.IndexCount; i++)
        {
            // The index buffer holds 16-bit values, which covers vertex numbers up to 65535.
            indices[i] = (ushort)source.Indices[i];
        }
        // UploadMesh stores the buffer ids in the struct it is given, so the mesh is returned only
        // after this call.
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/*
 * Draws world-space points as a ribbon rebuilt for each camera's position. Collect takes the
 * camera's mesh from CameraFacingMeshes and calls Build only on that camera's first draw in a
 * frame, so points changed after it show from the next frame. Build writes two vertices per point
 * and two triangles per segment.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.Scene.Rendering;

/// <summary>
/// A polyline of world points drawn as a flat ribbon of <see cref="Width"/> that turns to face each camera drawing
/// it, in <see cref="Color"/> times the material's colour. Points are kept in a reused list.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = [];
    private CameraFacingMeshes _meshes = new("Line");

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public int PositionCount => _positions.Count;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void AddPosition(Vector3 position) => _positions.Add(position);

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions)
        {
            _positions.Add(p);
        }
    }

    /// <summary>Removes every point.</summary>
    public void ClearPositions() => _positions.Clear();

    protected internal override void Collect(SceneDrawList list, Camera camera)
    {
        // A single point has no segment to draw.
        if (_positions.Count < 2 || SharedMaterial is not { } material)
        {
            return;
        }
        var mesh = _meshes.For(camera, out var build);
        if (build)
        {
            Build(mesh, camera.Transform.Position);
        }
        // Vertices are already in world space, so the object's own transform does not move the
        // line.
        list.Add(mesh, material, Matrix4x4.Identity, SceneObject.Layer);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // A clone needs its own set, or the two lines would build into, and destroy, each other's
        // meshes.
        _meshes = new CameraFacingMeshes("Line");
    }

    protected override void OnDestroy() => _meshes.Destroy();

    private void Build(Mesh mesh, Vector3 eye)
    {
        var n = _positions.Count;
        // Three points need 6 vertices and 12 indices.
        mesh.Reserve(n * 2, (n - 1) * 6, withColors: true);
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var indices = mesh.Indices;
        var half = Width * 0.5f;
        // Fallback that gives the ribbon a width when no usable direction has been found yet.
        var side = Vector3.UnitX;
        for (var i = 0; i < n; i++)
        {
            var p = _positions[i];
            // Runs from the previous point to the next, so corners average both segments; the ends
            // use their only neighbour.
            var tangent = _positions[Math.Min(i + 1, n - 1)] - _positions[Math.Max(i - 1, 0)];
            var toEye = eye - p;
            var cross = Vector3.Cross(tangent, toEye);
            // Repeated points have no direction of their own; they keep the last good side.
            if (cross.LengthSquared() > 1e-12f)
            {
                side = Vector3.Normalize(cross);
            }
            var normal = toEye.LengthSquared() > 1e-12f ? Vector3.Normalize(toEye) : Vector3.UnitY;
            vertices[i * 2] = p - side * half;
            vertices[i * 2 + 1] = p + side * half;
            normals[i * 2] = normals[i * 2 + 1] = normal;
            // Runs from 0 to 1 by point index, not by length: five points give steps of 0.25
            // however far apart they are.
            var u = n > 1 ? (float)i / (n - 1) : 0;
            uv[i * 2] = new Vector2(u, 1);
            uv[i * 2 + 1] = new Vector2(u, 0);
            colors[i * 2] = colors[i * 2 + 1] = Color;
        }
        for (var i = 0; i < n - 1; i++)
        {
            // Segment 1 starts at vertex 2 and joins vertices 2 to 5 as triangles (2, 3, 5) and
            // (2, 5, 4).
            var v = i * 2;
            var k = i * 6;
            (indices[k], indices[k + 1], indices[k + 2]) = (v, v + 1, v + 3);
            (indices[k + 3], indices[k + 4], indices[k + 5]) = (v, v + 3, v + 2);
        }
        mesh.Commit(n * 2, (n - 1) * 6);
    }
}

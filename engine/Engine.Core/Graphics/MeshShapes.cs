/*
 * Builds new meshes from computed positions, normals, texture coordinates and indices, then hands
 * the arrays to Mesh.Set, which checks them, keeps them without copying and works out the bounds.
 * Passing normals explicitly stops Set from averaging its own. Triangles a, b, c are ordered so
 * that Cross(b - a, c - a) points out of the shape, the winding Mesh expects; the box and plane
 * fix that order by hand, while the sphere tests each triangle in AddOutward.
 */
using System.Numerics;

namespace Engine.Core.Graphics;

/// <summary>Simple meshes built in code: boxes, a ground plane, spheres. Faces point outwards.</summary>
public static class MeshShapes
{
    private static readonly Vector3[] _faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, four vertices per face.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, string name = "Box")
    {
        var half = size * 0.5f;
        // Corners are not shared between faces, since each face needs its own normal: 6 faces x 4
        // vertices, and 6 x 2 triangles x 3 indices.
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var indices = new int[36];
        for (var f = 0; f < 6; f++)
        {
            var n = _faceNormals[f];
            // Seen from the front, u points right and v up; (-u,-v), (-u,+v), (+u,+v) then runs clockwise.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(n, v);
            // Products are per component, so each axis picks its own half extent. For size (2, 4,
            // 6) and n = -X, c is center + (-1, 0, 0), hu is (0, 0, -3) and hv is (0, 2, 0).
            var c = center + n * half;
            var hu = u * half;
            var hv = v * half;
            var at = f * 4;
            vertices[at] = c - hu - hv;
            vertices[at + 1] = c - hu + hv;
            vertices[at + 2] = c + hu + hv;
            vertices[at + 3] = c + hu - hv;
            // Texture v runs from the top, so the lower corners get 1.
            uv[at] = new Vector2(0, 1);
            uv[at + 1] = new Vector2(0, 0);
            uv[at + 2] = new Vector2(1, 0);
            uv[at + 3] = new Vector2(1, 1);
            for (var k = 0; k < 4; k++)
            {
                normals[at + k] = n;
            }
            var i = f * 6;
            (indices[i], indices[i + 1], indices[i + 2]) = (at, at + 1, at + 2);
            (indices[i + 3], indices[i + 4], indices[i + 5]) = (at, at + 2, at + 3);
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices, indices, normals, uv);
        return mesh;
    }

    /// <summary>A flat square on the XZ plane facing +Y.</summary>
    public static Mesh Plane(float size, int tiles = 1, string name = "Plane")
    {
        var mesh = new Mesh(name);
        var h = size * 0.5f;
        // A tiles value of 3 runs the coordinates from 0 to 3 across the square.
        mesh.Set(
            [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            [0, 1, 2, 0, 2, 3],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0, tiles), new(0, 0), new(tiles, 0), new(tiles, tiles)]);
        return mesh;
    }

    /// <summary>A latitude-longitude sphere of <paramref name="radius"/>.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, Vector3 center = default, string name = "Sphere")
    {
        // Each ring repeats its first position as an extra last vertex, so u can reach 1 at the
        // seam instead of jumping back to 0. The defaults give 25 x 17 = 425 vertices.
        var vertices = new Vector3[(segments + 1) * (rings + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r <= rings; r++)
        {
            // Runs from 0 at the +Y pole to pi at the -Y pole.
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var i = r * (segments + 1) + s;
                vertices[i] = center + n * radius;
                normals[i] = n;
                uv[i] = new Vector2((float)s / segments, (float)r / rings);
            }
        }
        // An upper bound, as triangles collapsed at the poles are left out.
        var indices = new List<int>(segments * rings * 6);
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                // The vertex directly below a, one ring further on.
                var b = a + segments + 1;
                AddOutward(indices, vertices, center, a, b, a + 1);
                AddOutward(indices, vertices, center, a + 1, b, b + 1);
            }
        }
        var mesh = new Mesh(name);
        mesh.Set(vertices, [.. indices], normals, uv);
        return mesh;
    }

    /// <summary>Adds a triangle of a convex shape, ordered so that its computed normal points away from the centre.</summary>
    private static void AddOutward(List<int> indices, Vector3[] vertices, Vector3 center, int a, int b, int c)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        // At a pole a whole ring shares one point, so one triangle of each quad there has
        // practically no area and no usable direction.
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }
        // The sum is three times the offset of the triangle's centroid from the centre; a negative
        // dot means the normal faces inwards, and swapping two corners reverses it.
        if (Vector3.Dot(n, vertices[a] + vertices[b] + vertices[c] - 3 * center) < 0)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}

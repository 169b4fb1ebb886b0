using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.Core.Graphics;

/// <summary>
/// Triangles with per-vertex position, normal, texture coordinate and colour. Arrays may be longer than
/// <see cref="VertexCount"/> and <see cref="IndexCount"/>, so meshes rebuilt every frame (lines, particles)
/// reuse their storage. Backends upload on first draw and again whenever <see cref="Version"/> changes.
/// Triangles wind clockwise seen from their front, the side their computed normal points to.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "")
    {
        Name = name;
    }

    /// <summary>A copy with its own arrays.</summary>
    public Mesh(Mesh source)
    {
        Name = source.Name;
        Vertices = source.Vertices[..source.VertexCount];
        Normals = source.Normals[..Math.Min(source.Normals.Length, source.VertexCount)];
        Uv = source.Uv[..Math.Min(source.Uv.Length, source.VertexCount)];
        Colors = source.Colors[..Math.Min(source.Colors.Length, source.VertexCount)];
        Indices = source.Indices[..source.IndexCount];
        VertexCount = source.VertexCount;
        IndexCount = source.IndexCount;
        Bounds = source.Bounds;
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; private set; } = [];

    /// <summary>Empty, or one per vertex.</summary>
    public Vector3[] Normals { get; private set; } = [];

    /// <summary>Empty, or one per vertex.</summary>
    public Vector2[] Uv { get; private set; } = [];

    /// <summary>Empty (white), or one per vertex.</summary>
    public Color[] Colors { get; private set; } = [];

    /// <summary>Three per triangle.</summary>
    public int[] Indices { get; private set; } = [];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by every change, so backends re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>True when the mesh changes every frame; backends keep it in a buffer made for that.</summary>
    public bool Dynamic { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Where the backend keeps its GPU copy of this mesh (its own numbering; 0 when none).</summary>
    public int BackendSlot { get; set; }

    /// <summary>Raised by <see cref="Destroy"/> so backends free their resource.</summary>
    public static event Action<Mesh>? Destroyed;

    /// <summary>Replaces the whole mesh; normals are computed when not given, bounds always.</summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {vertices.Length} vertices.", nameof(indices));
            }
        }
        RequireLength(normals, vertices.Length, nameof(normals));
        RequireLength(uv, vertices.Length, nameof(uv));
        RequireLength(colors, vertices.Length, nameof(colors));
        Vertices = vertices;
        Indices = indices;
        VertexCount = vertices.Length;
        IndexCount = indices.Length;
        Normals = normals ?? new Vector3[vertices.Length];
        Uv = uv ?? [];
        Colors = colors ?? [];
        if (normals == null)
        {
            RecalculateNormals();
        }
        RecalculateBounds();
    }

    /// <summary>Grows the arrays (never shrinks them) for a mesh written in place; keeps what is in them.</summary>
    public void Reserve(int vertices, int indices, bool withColors)
    {
        if (Vertices.Length < vertices)
        {
            var size = Math.Max(vertices, Vertices.Length * 2);
            Vertices = Grow(Vertices, size);
            Normals = Grow(Normals, size);
            Uv = Grow(Uv, size);
            if (withColors)
            {
                Colors = Grow(Colors, size);
            }
        }
        if (withColors && Colors.Length < Vertices.Length)
        {
            Colors = Grow(Colors, Vertices.Length);
        }
        if (Indices.Length < indices)
        {
            Indices = Grow(Indices, Math.Max(indices, Indices.Length * 2));
        }
    }

    /// <summary>Ends an in-place write of the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices.</summary>
    public void Commit(int vertexCount, int indexCount)
    {
        if (vertexCount > Vertices.Length || indexCount > Indices.Length || indexCount % 3 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(vertexCount), $"Mesh '{Name}': {vertexCount} vertices / {indexCount} indices do not fit what was reserved.");
        }
        VertexCount = vertexCount;
        IndexCount = indexCount;
        RecalculateBounds();
    }

    /// <summary>Replaces the positions of the existing vertices.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != VertexCount)
        {
            throw new ArgumentException($"Mesh '{Name}' has {VertexCount} vertices, got {vertices.Length}.", nameof(vertices));
        }
        vertices.CopyTo(Vertices);
        Version++;
    }

    /// <summary>Face normals averaged per vertex (area weighted).</summary>
    public void RecalculateNormals()
    {
        if (Normals.Length < VertexCount)
        {
            Normals = Grow(Normals, Vertices.Length);
        }
        Array.Clear(Normals, 0, VertexCount);
        for (var i = 0; i + 2 < IndexCount; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (var i = 0; i < VertexCount; i++)
        {
            var len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            Bounds = default;
        }
        else
        {
            var min = Vertices[0];
            var max = min;
            for (var i = 1; i < VertexCount; i++)
            {
                min = Vector3.Min(min, Vertices[i]);
                max = Vector3.Max(max, Vertices[i]);
            }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        // A canvas may be drawing this mesh; it draws nothing from now on.
        DrawChanges.MarkAll();
        Destroyed?.Invoke(this);
        BackendSlot = 0;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {IndexCount / 3} triangles)";

    private void RequireLength<T>(T[]? values, int count, string name)
    {
        if (values != null && values.Length != count)
        {
            throw new ArgumentException($"Mesh '{Name}': {values.Length} {name} for {count} vertices.", name);
        }
    }

    private static T[] Grow<T>(T[] array, int size)
    {
        var grown = new T[size];
        array.CopyTo(grown, 0);
        return grown;
    }
}

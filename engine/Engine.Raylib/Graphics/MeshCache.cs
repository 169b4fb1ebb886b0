using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Engine.Core.Graphics.Mesh;

namespace Engine.Raylib.Graphics;

/// <summary>
/// GPU copies of engine meshes as vertex arrays (position, texture coordinate, normal, colour interleaved, at
/// raylib's attribute locations 0-3, 16-bit indices): uploaded on first draw, refreshed in place when the mesh's
/// version changes (re-created when it outgrows its buffers), freed when the mesh is destroyed or the cache disposed.
/// A mesh of more vertices than 16-bit indices reach is uploaded as several parts, each of whole triangles over at
/// most <see cref="MAX_PART_VERTICES"/> vertices, drawn one after the other.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Position 3, texture coordinate 2, normal 3, colour 4.</summary>
    private const int FLOATS_PER_VERTEX = 12;
    private const int GL_FLOAT = 0x1406;

    /// <summary>Vertices one part can index with 16 bits.</summary>
    public const int MAX_PART_VERTICES = ushort.MaxValue + 1;

    // GPU copies in a table of structs, found by the mesh's slot (0 is never used): uploading a mesh for the first
    // time, as an effect does when it first plays, takes a free row and allocates nothing.
    private Uploaded[] _slots = new Uploaded[128];
    private int[] _freeSlots = new int[128];
    private int _freeCount;
    private int _slotCount = 1;
    private float[] _vertexScratch = new float[FLOATS_PER_VERTEX * 256];
    private ushort[] _indexScratch = new ushort[768];

    public MeshCache() => EngineMesh.Destroyed += OnMeshDestroyed;

    /// <summary>The vertex arrays of <paramref name="mesh"/> to draw in order (one for most meshes), uploading as needed; false when it cannot be drawn.</summary>
    public bool TryGet(EngineMesh mesh, out ReadOnlySpan<MeshPart> parts)
    {
        parts = default;
        if (mesh.IsDestroyed || mesh.IndexCount == 0)
        {
            return false;
        }
        var slot = SlotOf(mesh);
        if (slot == 0)
        {
            slot = Upload(mesh);
        }
        else if (_slots[slot].Version != mesh.Version)
        {
            if (_slots[slot].Split != null || mesh.VertexCount > _slots[slot].VertexCapacity || mesh.IndexCount > _slots[slot].IndexCapacity)
            {
                Free(slot);
                slot = Upload(mesh);
            }
            else
            {
                Refresh(ref _slots[slot], mesh);
            }
        }
        ref var up = ref _slots[slot];
        parts = up.Split ?? MemoryMarshal.CreateReadOnlySpan(ref up.Part, 1);
        return true;
    }

    public void Dispose()
    {
        EngineMesh.Destroyed -= OnMeshDestroyed;
        for (var slot = 1; slot < _slotCount; slot++)
        {
            if (_slots[slot].Mesh is { } mesh)
            {
                Unload(_slots[slot]);
                mesh.BackendSlot = 0;
            }
        }
        Array.Clear(_slots);
        (_slotCount, _freeCount) = (1, 0);
    }

    /// <summary>The mesh's row in this cache, or 0: a slot number set by another cache points at a row that is not the mesh's.</summary>
    private int SlotOf(EngineMesh mesh)
    {
        var slot = mesh.BackendSlot;
        return slot > 0 && slot < _slotCount && ReferenceEquals(_slots[slot].Mesh, mesh) ? slot : 0;
    }

    private int Upload(EngineMesh mesh)
    {
        var up = new Uploaded { Mesh = mesh, Version = mesh.Version };
        if (mesh.VertexCount > MAX_PART_VERTICES)
        {
            up.Split = UploadSplit(mesh);
        }
        else
        {
            // Meshes rebuilt every frame get room to grow, so most frames only refresh the buffers.
            up.VertexCapacity = mesh.Dynamic ? Math.Max(64, mesh.Vertices.Length) : mesh.VertexCount;
            up.IndexCapacity = mesh.Dynamic ? Math.Max(96, mesh.Indices.Length) : mesh.IndexCount;
            Fill(mesh, [], mesh.Indices.AsSpan(0, mesh.IndexCount), up.VertexCapacity, up.IndexCapacity);
            up.Part = UploadPart(up.VertexCapacity, up.IndexCapacity, mesh.IndexCount, mesh.Dynamic);
        }
        var slot = TakeSlot();
        _slots[slot] = up;
        mesh.BackendSlot = slot;
        return slot;
    }

    /// <summary>Whole triangles, in order, into parts of at most <see cref="MAX_PART_VERTICES"/> vertices each, renumbered.</summary>
    private MeshPart[] UploadSplit(EngineMesh mesh)
    {
        var parts = new List<MeshPart>();
        var local = new int[mesh.VertexCount];
        Array.Fill(local, -1);
        var vertices = new List<int>();
        var indices = new List<int>();
        void Flush()
        {
            Fill(mesh, CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(indices), vertices.Count, indices.Count);
            parts.Add(UploadPart(vertices.Count, indices.Count, indices.Count, dynamic: false));
            foreach (var v in vertices)
            {
                local[v] = -1;
            }
            vertices.Clear();
            indices.Clear();
        }
        var source = mesh.Indices;
        for (var t = 0; t + 2 < mesh.IndexCount; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                fresh += local[source[t + k]] < 0 ? 1 : 0;
            }
            if (vertices.Count + fresh > MAX_PART_VERTICES)
            {
                Flush();
            }
            for (var k = 0; k < 3; k++)
            {
                ref var index = ref local[source[t + k]];
                if (index < 0)
                {
                    index = vertices.Count;
                    vertices.Add(source[t + k]);
                }
                indices.Add(index);
            }
        }
        if (indices.Count > 0)
        {
            Flush();
        }
        return [.. parts];
    }

    /// <summary>A vertex array over the scratch buffers' first <paramref name="vertexCapacity"/> vertices and <paramref name="indexCapacity"/> indices.</summary>
    private MeshPart UploadPart(int vertexCapacity, int indexCapacity, int indexCount, bool dynamic)
    {
        var part = new MeshPart { Vao = Rlgl.LoadVertexArray(), IndexCount = indexCount };
        Rlgl.EnableVertexArray(part.Vao);
        fixed (float* v = _vertexScratch)
        {
            part.Vbo = Rlgl.LoadVertexBuffer(v, vertexCapacity * FLOATS_PER_VERTEX * sizeof(float), dynamic);
        }
        const int stride = FLOATS_PER_VERTEX * sizeof(float);
        Attribute(0, 3, stride, 0);
        Attribute(1, 2, stride, 3 * sizeof(float));
        Attribute(2, 3, stride, 5 * sizeof(float));
        Attribute(3, 4, stride, 8 * sizeof(float));
        fixed (ushort* i = _indexScratch)
        {
            part.Ebo = Rlgl.LoadVertexBufferElement(i, indexCapacity * sizeof(ushort), dynamic);
        }
        Rlgl.DisableVertexArray();
        return part;
    }

    private int TakeSlot()
    {
        if (_freeCount > 0)
        {
            return _freeSlots[--_freeCount];
        }
        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _freeSlots, _slots.Length);
        }
        return _slotCount++;
    }

    /// <summary>New contents for a single-part mesh that still fits its buffers.</summary>
    private void Refresh(ref Uploaded up, EngineMesh mesh)
    {
        Fill(mesh, [], mesh.Indices.AsSpan(0, mesh.IndexCount), mesh.VertexCount, mesh.IndexCount);
        ref var part = ref up.Part;
        fixed (float* v = _vertexScratch)
        {
            Rlgl.UpdateVertexBuffer(part.Vbo, v, mesh.VertexCount * FLOATS_PER_VERTEX * sizeof(float), 0);
        }
        fixed (ushort* i = _indexScratch)
        {
            Rlgl.UpdateVertexBufferElements(part.Ebo, i, mesh.IndexCount * sizeof(ushort), 0);
        }
        up.Version = mesh.Version;
        part.IndexCount = mesh.IndexCount;
    }

    /// <summary>
    /// Interleaves the mesh's vertices (those listed in <paramref name="vertexOrder"/>, or all of them when it is empty)
    /// and <paramref name="indices"/> into the scratch buffers (white where it has no colours), zero past their end.
    /// </summary>
    private void Fill(EngineMesh mesh, ReadOnlySpan<int> vertexOrder, ReadOnlySpan<int> indices, int vertexCapacity, int indexCapacity)
    {
        var vertexCount = vertexOrder.IsEmpty ? mesh.VertexCount : vertexOrder.Length;
        if (_vertexScratch.Length < vertexCapacity * FLOATS_PER_VERTEX)
        {
            _vertexScratch = new float[vertexCapacity * FLOATS_PER_VERTEX];
        }
        if (_indexScratch.Length < indexCapacity)
        {
            _indexScratch = new ushort[indexCapacity];
        }
        var hasNormals = mesh.Normals.Length >= mesh.VertexCount;
        var hasUv = mesh.Uv.Length >= mesh.VertexCount;
        var hasColors = mesh.Colors.Length >= mesh.VertexCount;
        var f = _vertexScratch;
        for (var i = 0; i < vertexCount; i++)
        {
            var from = vertexOrder.IsEmpty ? i : vertexOrder[i];
            var o = i * FLOATS_PER_VERTEX;
            var p = mesh.Vertices[from];
            (f[o], f[o + 1], f[o + 2]) = (p.X, p.Y, p.Z);
            var uv = hasUv ? mesh.Uv[from] : default;
            (f[o + 3], f[o + 4]) = (uv.X, uv.Y);
            var n = hasNormals ? mesh.Normals[from] : System.Numerics.Vector3.UnitY;
            (f[o + 5], f[o + 6], f[o + 7]) = (n.X, n.Y, n.Z);
            var c = hasColors ? mesh.Colors[from] : Engine.Core.Mathematics.Color.White;
            (f[o + 8], f[o + 9], f[o + 10], f[o + 11]) = (c.R, c.G, c.B, c.A);
        }
        Array.Clear(f, vertexCount * FLOATS_PER_VERTEX, (vertexCapacity - vertexCount) * FLOATS_PER_VERTEX);
        for (var i = 0; i < indices.Length; i++)
        {
            _indexScratch[i] = (ushort)indices[i];
        }
        Array.Clear(_indexScratch, indices.Length, indexCapacity - indices.Length);
    }

    private static void Attribute(uint index, int size, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, GL_FLOAT, false, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    private void OnMeshDestroyed(EngineMesh mesh)
    {
        if (SlotOf(mesh) is > 0 and var slot)
        {
            Free(slot);
        }
    }

    private void Free(int slot)
    {
        Unload(_slots[slot]);
        _slots[slot].Mesh!.BackendSlot = 0;
        _slots[slot] = default;
        _freeSlots[_freeCount++] = slot;
    }

    private static void Unload(in Uploaded up)
    {
        foreach (var part in up.Split ?? MemoryMarshal.CreateReadOnlySpan(in up.Part, 1))
        {
            Rlgl.UnloadVertexBuffer(part.Vbo);
            Rlgl.UnloadVertexBuffer(part.Ebo);
            Rlgl.UnloadVertexArray(part.Vao);
        }
    }

    private struct Uploaded
    {
        public EngineMesh? Mesh;

        /// <summary>The one part of a mesh that fits 16-bit indices, kept in the row so uploading it allocates nothing.</summary>
        public MeshPart Part;

        /// <summary>The parts of a larger mesh, or null.</summary>
        public MeshPart[]? Split;
        public int Version;
        public int VertexCapacity;
        public int IndexCapacity;
    }
}

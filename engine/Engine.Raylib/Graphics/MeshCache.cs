using Raylib_cs;
using EngineMesh = Engine.Core.Graphics.Mesh;

namespace Engine.Raylib.Graphics;

/// <summary>
/// GPU copies of engine meshes as vertex arrays (position, texture coordinate, normal, colour interleaved, at
/// raylib's attribute locations 0-3, 16-bit indices): uploaded on first draw, refreshed in place when the mesh's
/// version changes (re-created when it outgrows its buffers), freed when the mesh is destroyed or the cache disposed.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Position 3, texture coordinate 2, normal 3, colour 4.</summary>
    private const int FLOATS_PER_VERTEX = 12;
    private const int GL_FLOAT = 0x1406;

    // GPU copies in a table of structs, found by the mesh's slot (0 is never used): uploading a mesh for the first
    // time, as an effect does when it first plays, takes a free row and allocates nothing.
    private Uploaded[] _slots = new Uploaded[128];
    private int[] _freeSlots = new int[128];
    private int _freeCount;
    private int _slotCount = 1;
    private float[] _vertexScratch = new float[FLOATS_PER_VERTEX * 256];
    private ushort[] _indexScratch = new ushort[768];

    public MeshCache() => EngineMesh.Destroyed += OnMeshDestroyed;

    /// <summary>Vertex array id and index count for <paramref name="mesh"/>, uploading as needed; false when it cannot be drawn.</summary>
    public bool TryGet(EngineMesh mesh, out uint vao, out int indexCount)
    {
        vao = 0;
        indexCount = 0;
        if (mesh.IsDestroyed || mesh.IndexCount == 0)
        {
            return false;
        }
        if (mesh.VertexCount > ushort.MaxValue + 1)
        {
            Engine.Core.Diagnostics.Log.Error($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most 65536 can be drawn.");
            return false;
        }
        var slot = SlotOf(mesh);
        if (slot == 0)
        {
            slot = Upload(mesh);
        }
        else if (_slots[slot].Version != mesh.Version)
        {
            if (mesh.VertexCount > _slots[slot].VertexCapacity || mesh.IndexCount > _slots[slot].IndexCapacity)
            {
                Free(slot);
                slot = Upload(mesh);
            }
            else
            {
                Refresh(ref _slots[slot], mesh);
            }
        }
        vao = _slots[slot].Vao;
        indexCount = _slots[slot].IndexCount;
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
        // Meshes rebuilt every frame get room to grow, so most frames only refresh the buffers.
        var vertexCapacity = mesh.Dynamic ? Math.Max(64, mesh.Vertices.Length) : mesh.VertexCount;
        var indexCapacity = mesh.Dynamic ? Math.Max(96, mesh.Indices.Length) : mesh.IndexCount;
        Fill(mesh, vertexCapacity, indexCapacity);
        var up = new Uploaded { Mesh = mesh, VertexCapacity = vertexCapacity, IndexCapacity = indexCapacity };
        up.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(up.Vao);
        fixed (float* v = _vertexScratch)
        {
            up.Vbo = Rlgl.LoadVertexBuffer(v, vertexCapacity * FLOATS_PER_VERTEX * sizeof(float), mesh.Dynamic);
        }
        const int stride = FLOATS_PER_VERTEX * sizeof(float);
        Attribute(0, 3, stride, 0);
        Attribute(1, 2, stride, 3 * sizeof(float));
        Attribute(2, 3, stride, 5 * sizeof(float));
        Attribute(3, 4, stride, 8 * sizeof(float));
        fixed (ushort* i = _indexScratch)
        {
            up.Ebo = Rlgl.LoadVertexBufferElement(i, indexCapacity * sizeof(ushort), mesh.Dynamic);
        }
        Rlgl.DisableVertexArray();
        up.Version = mesh.Version;
        up.IndexCount = mesh.IndexCount;
        var slot = TakeSlot();
        _slots[slot] = up;
        mesh.BackendSlot = slot;
        return slot;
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

    private void Refresh(ref Uploaded up, EngineMesh mesh)
    {
        Fill(mesh, mesh.VertexCount, mesh.IndexCount);
        fixed (float* v = _vertexScratch)
        {
            Rlgl.UpdateVertexBuffer(up.Vbo, v, mesh.VertexCount * FLOATS_PER_VERTEX * sizeof(float), 0);
        }
        fixed (ushort* i = _indexScratch)
        {
            Rlgl.UpdateVertexBufferElements(up.Ebo, i, mesh.IndexCount * sizeof(ushort), 0);
        }
        up.Version = mesh.Version;
        up.IndexCount = mesh.IndexCount;
    }

    /// <summary>Interleaves the mesh into the scratch buffers (white where it has no colours), zero past its end.</summary>
    private void Fill(EngineMesh mesh, int vertexCapacity, int indexCapacity)
    {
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
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var o = i * FLOATS_PER_VERTEX;
            var p = mesh.Vertices[i];
            (f[o], f[o + 1], f[o + 2]) = (p.X, p.Y, p.Z);
            var uv = hasUv ? mesh.Uv[i] : default;
            (f[o + 3], f[o + 4]) = (uv.X, uv.Y);
            var n = hasNormals ? mesh.Normals[i] : System.Numerics.Vector3.UnitY;
            (f[o + 5], f[o + 6], f[o + 7]) = (n.X, n.Y, n.Z);
            var c = hasColors ? mesh.Colors[i] : Engine.Core.Mathematics.Color.White;
            (f[o + 8], f[o + 9], f[o + 10], f[o + 11]) = (c.R, c.G, c.B, c.A);
        }
        Array.Clear(f, mesh.VertexCount * FLOATS_PER_VERTEX, (vertexCapacity - mesh.VertexCount) * FLOATS_PER_VERTEX);
        for (var i = 0; i < mesh.IndexCount; i++)
        {
            _indexScratch[i] = (ushort)mesh.Indices[i];
        }
        Array.Clear(_indexScratch, mesh.IndexCount, indexCapacity - mesh.IndexCount);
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
        Rlgl.UnloadVertexBuffer(up.Vbo);
        Rlgl.UnloadVertexBuffer(up.Ebo);
        Rlgl.UnloadVertexArray(up.Vao);
    }

    private struct Uploaded
    {
        public EngineMesh? Mesh;
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int Version;
        public int IndexCount;
        public int VertexCapacity;
        public int IndexCapacity;
    }
}

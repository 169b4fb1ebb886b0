using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Scene.Cameras;

namespace Engine.Scene.Rendering;

/// <summary>
/// The meshes of a renderer that turns to face whoever looks at it (line ribbons, particle quads): one per camera
/// drawing it in a frame, so each camera sees it facing itself. A camera drawing it again in the same frame gets the
/// mesh already built for it. Meshes are kept from frame to frame, so steady frames allocate nothing.
/// </summary>
internal sealed class CameraFacingMeshes
{
    private readonly string _name;
    private readonly List<(Camera? Camera, Mesh Mesh)> _slots = [];
    private int _frame = -1;
    private int _used;
    private (int Vertices, int Indices) _reserved;

    public CameraFacingMeshes(string name) => _name = name;

    /// <summary>The mesh to draw for <paramref name="camera"/> this frame; <paramref name="build"/> is true when it still has to be built for it.</summary>
    public Mesh For(Camera camera, out bool build)
    {
        if (_frame != Time.FrameCount)
        {
            _frame = Time.FrameCount;
            _used = 0;
        }
        for (var i = 0; i < _used; i++)
        {
            if (ReferenceEquals(_slots[i].Camera, camera))
            {
                build = false;
                return _slots[i].Mesh;
            }
        }
        if (_used == _slots.Count)
        {
            var mesh = new Mesh(_name) { Dynamic = true };
            mesh.Reserve(_reserved.Vertices, _reserved.Indices, withColors: true);
            _slots.Add((null, mesh));
        }
        var slot = _slots[_used];
        _slots[_used++] = (camera, slot.Mesh);
        build = true;
        return slot.Mesh;
    }

    /// <summary>Room in every mesh, made now and for cameras to come, so drawing never grows one.</summary>
    public void Reserve(int vertices, int indices)
    {
        _reserved = (vertices, indices);
        foreach (var (_, mesh) in _slots)
        {
            mesh.Reserve(vertices, indices, withColors: true);
        }
    }

    public void Destroy()
    {
        foreach (var (_, mesh) in _slots)
        {
            mesh.Destroy();
        }
        _slots.Clear();
        _used = 0;
    }
}

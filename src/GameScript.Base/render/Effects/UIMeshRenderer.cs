using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Scene;
using Engine.UI.Graphics;

namespace Game.BaseSystem.Graphics;

/// <summary>
/// Draws a 3D mesh inside a UI rectangle: a scaled copy of the mesh that fills the rectangle (or, with
/// <see cref="preserveAspect"/>, the largest part of it with the mesh's own aspect), given to the canvas renderer.
/// </summary>
public sealed class UIMeshRenderer : Component
{
    public CanvasRenderer? canvasRenderer;
    public Mesh? mesh;
    public RectTransform? rectTransform;
    public Material? material;
    public bool preserveAspect;

    private Vector3[] _baseVertices = [];
    private Mesh? _newMesh;

    /// <summary>The scaled copy drawn, owned by this component.</summary>
    public Mesh? NewMesh => _newMesh;

    public void SetupMesh()
    {
        canvasRenderer ??= GetComponent<CanvasRenderer>() ?? AddComponent<CanvasRenderer>();
        rectTransform ??= SceneObject.RectTransform;
        canvasRenderer.RaycastTarget = false;
        canvasRenderer.SetMaterial(material, null);
        canvasRenderer.SetMesh(CreateNewMesh());
    }

    public Mesh? CreateNewMesh()
    {
        if (mesh == null || rectTransform == null)
        {
            GameLogger.Warning("UIMeshRenderer on " + Name + " has no mesh or rect transform.");
            return null;
        }
        _newMesh?.Destroy();
        _newMesh = new Mesh(mesh) { Name = mesh.Name + " (UI)" };
        _baseVertices = _newMesh.Vertices[.._newMesh.VertexCount];
        var e = _newMesh.Bounds.Extents;
        var m = _newMesh.Bounds.Max;
        var r = rectTransform.Rect;
        float w = r.Width, h = r.Height;
        if (preserveAspect && e != Vector3.Zero && e.Y != 0 && h != 0)
        {
            var aspect = e.X / e.Y;
            if (aspect > w / h)
            {
                h = w / aspect;
            }
            else
            {
                w = h * aspect;
            }
        }
        // A mesh with no extent to the right or top of its origin cannot be fitted; it keeps its size.
        var sx = m.X > 0 ? w / m.X * 0.5f : 1f;
        var sy = m.Y > 0 ? h / m.Y * 0.5f : 1f;
        var scaled = new Vector3[_baseVertices.Length];
        for (var i = 0; i < scaled.Length; i++)
        {
            var v = _baseVertices[i];
            scaled[i] = new Vector3(v.X * sx, v.Y * sy, v.Z * sx);
        }
        _newMesh.SetVertices(scaled);
        _newMesh.RecalculateNormals();
        _newMesh.RecalculateBounds();
        return _newMesh;
    }

    protected override void OnStart() => SetupMesh();

    protected override void OnDestroy()
    {
        _newMesh?.Destroy();
        _newMesh = null;
    }
}

/*
 * Submits its mesh with the object's world matrix for each camera, adding nothing while the mesh
 * is unset or destroyed or no material is assigned.
 */
using Engine.Core.Graphics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.Scene.Rendering;

/// <summary>Draws a mesh at its object's transform with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    protected internal override void Collect(SceneDrawList list, Camera camera)
    {
        if (Mesh is { IsDestroyed: false } mesh && SharedMaterial is { } material)
        {
            list.Add(mesh, material, Transform.LocalToWorldMatrix, SceneObject.Layer);
        }
    }
}

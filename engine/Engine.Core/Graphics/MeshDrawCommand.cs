using System.Numerics;

namespace Engine.Core.Graphics;

/// <summary>One mesh of the 3D pass: what, with which material, where (local to world, row vectors).</summary>
public struct MeshDrawCommand
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;

    /// <summary>Render layer of the object drawn (0..31).</summary>
    public int Layer;

    /// <summary>Distance from the camera along its view, for sorting.</summary>
    public float ViewDepth;
}

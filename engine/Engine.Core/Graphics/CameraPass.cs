using System.Numerics;
using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>
/// What one camera draws in the 3D pass: its matrices (row vectors; camera space has +X right, +Y up and
/// looks along +Z), its viewport in screen pixels (y up) and its range of <see cref="SceneDrawList.Commands"/>,
/// opaque meshes first, then transparent ones back to front.
/// </summary>
public struct CameraPass
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Rect Viewport;
    public Vector3 Position;
    public int First;
    public int Count;

    /// <summary>Index of the first transparent command in the range.</summary>
    public int FirstTransparent;
}

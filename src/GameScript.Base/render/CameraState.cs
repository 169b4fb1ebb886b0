using System.Numerics;

namespace Game.BaseSystem;

/// <summary>An authored camera placement: projection, size or field of view, world position and viewing direction.</summary>
public sealed class CameraState
{
    public bool orthographic;

    public float orthographicSize = 5f;

    /// <summary>Field of view in degrees, before the switcher's scale.</summary>
    public float fov = 60f;

    public Vector3 position;

    public Vector3 forward = Vector3.UnitZ;
}

namespace Engine.Scene.Animation;

/// <summary>What an animation track drives on its target object.</summary>
public enum AnimationProperty
{
    /// <summary>Local scale (x, y, z).</summary>
    Scale,

    /// <summary>Local position (x, y, z).</summary>
    Position,

    /// <summary>A rect transform's anchored position (x, y).</summary>
    AnchoredPosition,

    /// <summary>A canvas group's alpha, or the graphic's colour alpha when there is no group (x).</summary>
    Alpha,

    /// <summary>The graphic's colour (r, g, b, a).</summary>
    Color,

    /// <summary>Local rotation as a quaternion (x, y, z, w); keys between are blended and normalised.</summary>
    Rotation,
}

using Engine.Core;

namespace Engine.UI;

/// <summary>A shape for ray picking of 3D objects (pointer input on scene objects). No dynamics.</summary>
public abstract class Collider : Component
{
    private static readonly List<Collider> _enabled = [];

    internal static List<Collider> EnabledColliders => _enabled;

    /// <summary>Distance along <paramref name="ray"/> to the first point of the shape, if it is hit within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    protected override void OnEnable() => _enabled.Add(this);

    protected override void OnDisable() => _enabled.Remove(this);
}

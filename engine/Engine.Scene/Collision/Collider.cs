using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.Scene.Collision;

/// <summary>A shape for ray picking of 3D objects (pointer input on scene objects). No dynamics.</summary>
public abstract class Collider : Component
{
    /// <summary>The running host's enabled colliders.</summary>
    internal static List<Collider> EnabledColliders => HostState<EnabledSet>.Value.Colliders;

    /// <summary>Distance along <paramref name="ray"/> to the first point of the shape, if it is hit within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    protected override void OnEnable() => EnabledColliders.Add(this);

    protected override void OnDisable() => HostState<EnabledSet>.Existing?.Colliders.Remove(this);

    private sealed class EnabledSet
    {
        public readonly List<Collider> Colliders = [];
    }
}

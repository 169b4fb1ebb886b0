using Engine.Scene.Cameras;

namespace Engine.Scene.Collision;

/// <summary>Ray casts against the enabled colliders.</summary>
public static class Physics
{
    /// <summary>The nearest collider hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        var colliders = Collider.EnabledColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (c.Raycast(ray, best, out var d) && (!found || d < best))
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), d);
                found = true;
            }
        }
        return found;
    }
}

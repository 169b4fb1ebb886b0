/*
 * Tests a ray against a world-space sphere by solving the quadratic for the nearer crossing; the
 * formula has no leading coefficient, so distances hold only for a unit-length ray direction.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.Scene.Collision;

/// <summary>A sphere around a local centre; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        var center = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        var radius = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var m = ray.Origin - center;
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - radius * radius;
        distance = 0;
        // Origin outside the sphere and heading away from its centre.
        if (c > 0 && b > 0)
        {
            return false;
        }
        var disc = b * b - c;
        if (disc < 0)
        {
            return false;
        }
        // From inside, the near root is negative: b=0, c=-1 gives -1, clamped to 0.
        distance = MathF.Max(0, -b - MathF.Sqrt(disc));
        return distance <= maxDistance;
    }
}

using System.Numerics;

namespace Game.BaseSystem;

/// <summary>Direction helpers System.Numerics lacks: spherical interpolation of vectors and a look rotation.</summary>
internal static class DirectionMath
{
    private const float EPSILON = 1e-6f;

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by the fraction <paramref name="t"/> of the angle, lerping the length.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        var lengthFrom = from.Length();
        var lengthTo = to.Length();
        if (lengthFrom < EPSILON || lengthTo < EPSILON)
        {
            return Vector3.Lerp(from, to, t);
        }
        var a = from / lengthFrom;
        var b = to / lengthTo;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        var length = lengthFrom + (lengthTo - lengthFrom) * t;
        if (angle < EPSILON)
        {
            return Vector3.Lerp(a, b, t) * length;
        }
        Vector3 direction;
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: any axis at right angles to them gives a valid half-turn.
            var axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            direction = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        else
        {
            var sin = MathF.Sin(angle);
            direction = a * (MathF.Sin((1 - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
        }
        return direction * length;
    }

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> with +Y kept as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < EPSILON * EPSILON)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(forward);
        var up = MathF.Abs(f.Y) > 0.9999f ? (f.Y > 0 ? -Vector3.UnitZ : Vector3.UnitZ) : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var trueUp = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

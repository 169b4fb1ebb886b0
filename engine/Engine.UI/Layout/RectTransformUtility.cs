using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.UI.Layout;

/// <summary>Conversions between screen points and UI rectangles. A null camera means screen pixels are world units (overlay canvases).</summary>
public static class RectTransformUtility
{
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null)
        {
            return new Vector2(world.X, world.Y);
        }
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the screen point's ray meets the rectangle's plane, in world space. False when it runs parallel to it or meets it behind the camera.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        Vector3 origin, direction;
        if (camera == null)
        {
            origin = new Vector3(screenPoint, 0);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            direction = ray.Direction;
        }
        var m = rect.LocalToWorldMatrix;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        var point = m.Translation;
        var denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-9f)
        {
            world = default;
            return false;
        }
        var t = Vector3.Dot(point - origin, normal) / denom;
        world = origin + direction * t;
        return camera == null || t >= 0;
    }

    /// <summary>The screen point in the rectangle's local space (origin at its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>Axis-aligned screen bounds of the rectangle's four corners.</summary>
    public static Rect ScreenBounds(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var s = WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}

using System.Numerics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Texts;

namespace Game.Desktop.Tour;

/// <summary>What the screen shows, read from the scene the way a player sees it: drawn, active, on screen.</summary>
public static class SceneNodes
{
    /// <summary>The first visible node whose path ends with <paramref name="pathSuffix"/>.</summary>
    public static RectTransform? FindVisible(string pathSuffix)
    {
        var parts = pathSuffix.Split('/');
        foreach (var root in SceneManager.RootObjects)
        {
            if (Find(root.Transform, parts) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>True when the path of <paramref name="node"/> ends with <paramref name="pathSuffix"/>, seen or not.</summary>
    public static bool IsNamed(Transform node, string pathSuffix) => PathEndsWith(node, pathSuffix.Split('/'));

    /// <summary>A visible label whose text contains <paramref name="text"/>.</summary>
    public static bool TextVisible(string text)
    {
        foreach (var label in SceneManager.FindAll<TextGraphic>())
        {
            if (label.Text.Contains(text, StringComparison.Ordinal) && label.Transform is RectTransform rect && IsVisible(rect))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The node's centre in screen pixels (bottom-left origin), as the event system reads pointers.</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return RectTransformUtility.WorldToScreenPoint(CanvasOf(rect)?.EventCamera, centre);
    }

    /// <summary>True when a pointer at <paramref name="screen"/> lands on <paramref name="node"/> or inside it, not on something over it.</summary>
    public static bool Reachable(RectTransform node, Vector2 screen)
    {
        for (var hit = EventSystem.Current?.Raycast(screen)?.Transform; hit != null; hit = hit.Parent)
        {
            if (hit == node)
            {
                return true;
            }
        }
        return false;
    }

    private static RectTransform? Find(Transform t, string[] parts)
    {
        if (!t.SceneObject.ActiveInHierarchy)
        {
            return null;
        }
        if (t is RectTransform rect && t.SceneObject.Name == parts[^1] && PathEndsWith(t, parts) && IsVisible(rect))
        {
            return rect;
        }
        foreach (var child in t.Children)
        {
            if (Find(child, parts) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static bool PathEndsWith(Transform t, string[] parts)
    {
        var at = t;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (at == null || at.SceneObject.Name != parts[i])
            {
                return false;
            }
            at = at.Parent;
        }
        return true;
    }

    private static bool IsVisible(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy || CanvasOf(rect) is not { } canvas)
        {
            return false;
        }
        // A camera draws a canvas by the canvas object's layer (a hidden window's canvas sits on a layer it skips),
        // up to the canvas that sorts on its own.
        if (canvas.EventCamera is { } camera)
        {
            for (var c = canvas; c != null; c = c.IsSortingRoot ? null : c.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>())
            {
                if (!camera.DrawsLayer(c.SceneObject.Layer))
                {
                    return false;
                }
            }
        }
        var centre = ScreenCentre(rect);
        return centre.X >= 0 && centre.Y >= 0 && centre.X < Screen.Width && centre.Y < Screen.Height;
    }

    private static Canvas? CanvasOf(RectTransform rect) => rect.SceneObject.GetComponentInParent<Canvas>();
}

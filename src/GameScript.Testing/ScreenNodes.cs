using System.Numerics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Texts;

namespace GameScript.Testing;

/// <summary>
/// Nodes as a player sees them: active, drawn by the camera of their canvas and with their centre on screen.
/// A node path is matched from its end ("Content/BtnBag" is any BtnBag under a Content), so tests name what
/// the view names without spelling out the desktop it sits on.
/// </summary>
public static class ScreenNodes
{
    /// <summary>The first visible node whose path ends with <paramref name="path"/>, in scene order; null when none shows.</summary>
    public static RectTransform? Find(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var names = path.Split('/');
        foreach (var root in SceneManager.RootObjects)
        {
            if (Find(root.Transform, names) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>True when the path of <paramref name="node"/> ends with <paramref name="path"/>, shown or not.</summary>
    public static bool IsNamed(Transform node, string path)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentException.ThrowIfNullOrEmpty(path);
        return EndsWith(node, path.Split('/'));
    }

    /// <summary>A visible label whose text contains <paramref name="text"/>; null when none shows.</summary>
    public static TextGraphic? FindText(string text)
    {
        foreach (var label in SceneManager.FindAll<TextGraphic>())
        {
            if (label.Text.Contains(text, StringComparison.Ordinal) && label.Transform is RectTransform rect && IsVisible(rect))
            {
                return label;
            }
        }
        return null;
    }

    /// <summary>The node's centre in screen pixels (bottom-left origin), where the event system reads pointers.</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return RectTransformUtility.WorldToScreenPoint(rect.SceneObject.GetComponentInParent<Canvas>()?.EventCamera, (corners[0] + corners[2]) / 2);
    }

    /// <summary>What a pointer at <paramref name="screen"/> lands on (the top-most graphic), or null.</summary>
    public static SceneObject? HitAt(Vector2 screen) => EventSystem.Current?.Raycast(screen);

    /// <summary>True when a pointer at <paramref name="screen"/> lands on <paramref name="node"/> or inside it, not on something over it.</summary>
    public static bool Reaches(RectTransform node, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(node);
        for (var hit = HitAt(screen)?.Transform; hit != null; hit = hit.Parent)
        {
            if (hit == node)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The node's path from its scene root, for messages.</summary>
    public static string PathOf(Transform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var path = node.SceneObject.Name;
        for (var at = node.Parent; at != null; at = at.Parent)
        {
            path = at.SceneObject.Name + "/" + path;
        }
        return path;
    }

    private static RectTransform? Find(Transform node, string[] names)
    {
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return null;
        }
        if (node is RectTransform rect && EndsWith(node, names) && IsVisible(rect))
        {
            return rect;
        }
        foreach (var child in node.Children)
        {
            if (Find(child, names) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static bool EndsWith(Transform node, string[] names)
    {
        Transform? at = node;
        for (var i = names.Length - 1; i >= 0; i--, at = at.Parent)
        {
            if (at == null || at.SceneObject.Name != names[i])
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsVisible(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy || rect.SceneObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return false;
        }
        // A camera draws a canvas by its object's layer (a hidden window's canvases sit on a layer the UI camera skips),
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
}

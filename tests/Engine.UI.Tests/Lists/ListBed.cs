using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Lists;

namespace Engine.UI.Tests.Lists;

/// <summary>
/// A 400x500 recycling list or grid at the centre of a 640x1136 screen (viewport top at screen y 818), with a
/// content and item templates of 400x100 images, and a log of the indices the item provider was asked for.
/// </summary>
internal sealed class ListBed<TView> : IDisposable where TView : RecyclingScrollView, new()
{
    public static readonly Vector2 Centre = new(320, 568);
    public const float VIEW_TOP = 818;

    private readonly UITestBed _bed = new();

    public ListBed(ListOrientation orientation = ListOrientation.Vertical, params string[] templates)
    {
        var canvas = UITestBed.CreateCanvas();
        View = UITestBed.Add<Image>(canvas.Transform, "list", Vector2.Zero, new Vector2(400, 500)).AddComponent<TView>();
        View.AddComponent<RectMask>();
        View.Orientation = orientation;
        View.Content = SceneObject.CreateUI("content", View.Transform).RectTransform!;
        foreach (var name in templates.Length == 0 ? ["row"] : templates)
        {
            var template = UITestBed.Add<Image>(View.Content, name, Vector2.Zero, new Vector2(orientation == ListOrientation.Vertical ? 400 : 100, orientation == ListOrientation.Vertical ? 100 : 500));
            View.ItemTemplates.Add(new ItemTemplate { Name = name, Template = template.SceneObject });
        }
    }

    public TView View { get; }

    public List<int> Requests { get; } = [];

    public int[] Shown => [.. View.ShownItems.Select(s => s.Index)];

    public void Frame() => _bed.Frame();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _bed.Frame();
        }
    }

    /// <summary>Presses at the centre, moves by <paramref name="by"/> in <paramref name="steps"/> frames and, unless told otherwise, releases.</summary>
    public void Drag(Vector2 by, int steps = 10, bool release = true)
    {
        _bed.MouseMove(Centre);
        _bed.MouseDown(Centre);
        for (var i = 1; i <= steps; i++)
        {
            _bed.MouseMove(Centre + by * i / steps);
        }
        if (release)
        {
            _bed.MouseUp();
        }
    }

    public void Release() => _bed.MouseUp();

    /// <summary>Moves the held pointer to <paramref name="offset"/> from the centre.</summary>
    public void MoveHeld(Vector2 offset) => _bed.MouseMove(Centre + offset);

    /// <summary>The screen top (vertical) or left (horizontal) edge of the view showing <paramref name="index"/>.</summary>
    public float ScreenStart(int index)
    {
        var rect = View.ShownItems.Single(s => s.Index == index).Rect;
        var bounds = RectTransformUtility.ScreenBounds(rect, null);
        return View.Orientation == ListOrientation.Vertical ? bounds.YMax : bounds.XMin;
    }

    public void Dispose() => _bed.Dispose();
}

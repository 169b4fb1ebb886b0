using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Templates;

/// <summary>
/// Replaces a vertical scroll view's inertia with a constant-speed glide after a drag: the content keeps moving in
/// the drag's direction, <see cref="step"/> units per frame, for <see cref="decelerationRate"/> times the drag's
/// length, then snaps to its target. A target beyond a clamped end keeps the glide pushing against that end.
/// </summary>
[ViewComponent("SmoothScroll")]
public sealed class SmoothScroll : Component, IBeginDragHandler, IEndDragHandler
{
    private ScrollRect? _scrollRect;
    private float _threshold = 2f;
    private float _direction;

    /// <summary>True while no glide runs (dragging, glide finished or disabled).</summary>
    public bool isDragging;

    /// <summary>Where the glide ends (content anchored y).</summary>
    public float targetPositionY;

    /// <summary>Glide distance per unit of drag distance.</summary>
    public float decelerationRate = 2.2f;

    /// <summary>Glide distance per frame, canvas units.</summary>
    public float step = 2f;

    public void OnBeginDrag(PointerEventData eventData) => isDragging = true;

    public void OnEndDrag(PointerEventData eventData)
    {
        isDragging = false;
        var content = _scrollRect?.Content;
        if (content == null)
        {
            return;
        }
        var drag = eventData.PressPosition.Y - eventData.Position.Y;
        _direction = drag > 0 ? -1 : 1;
        var y = MathF.Floor(content.AnchoredPosition.Y);
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
        targetPositionY = Clamp(MathF.Floor(y - drag * decelerationRate), content);
    }

    protected override void OnAwake()
    {
        _scrollRect = GetComponent<ScrollRect>();
        if (_scrollRect == null)
        {
            Log.Error($"SmoothScroll on '{Name}' has no scroll view.");
            return;
        }
        _scrollRect.Inertia = false;
    }

    protected override void OnDisable() => isDragging = true;

    protected override void OnCloned(Component source, CloneMap map) => _scrollRect = null;

    protected override void OnLateUpdate()
    {
        var content = _scrollRect?.Content;
        if (isDragging || content == null)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        Log.Info("------------------Time.unscaledDeltaTime -----------" + dt + "-----" + dt * step);
        var y = Clamp(content.AnchoredPosition.Y + _direction * step, content);
        if (MathF.Abs(y - targetPositionY) <= _threshold)
        {
            y = targetPositionY;
            isDragging = true;
        }
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
    }

    /// <summary>The scroll range: not below 0, and not above content height minus viewport height (which wins when negative).</summary>
    private float Clamp(float y, RectTransform content)
    {
        if (y < 0)
        {
            return 0;
        }
        var max = content.Rect.Height - _scrollRect!.ViewRect.Rect.Height;
        return y > max ? max : y;
    }
}

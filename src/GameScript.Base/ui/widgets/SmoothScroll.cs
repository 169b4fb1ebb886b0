using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Templates;

/// <summary>
/// Replaces a vertical scroll view's inertia with a constant-speed glide after a drag: the content keeps moving in
/// the drag's direction, <see cref="step"/> units per frame, for <see cref="decelerationRate"/> times the drag's
/// length, then snaps to its target. A glide that passes its target snaps to it; one held where it is (at an end
/// of the range, or with nowhere to go) stops there, so no glide runs, and logs, for ever.
/// </summary>
[ViewComponent("SmoothScroll")]
public sealed class SmoothScroll : Component, IBeginDragHandler, IEndDragHandler
{
    private ScrollRect? _scrollRect;
    private float _threshold = 2f;
    private float _direction;
    private float _targetPositionY;
    private float _decelerationRate = 2.2f;
    private float _step = 2f;

    /// <summary>True while no glide runs (dragging, glide finished or disabled).</summary>
    public bool isDragging;

    /// <summary>Where the glide ends (content anchored y).</summary>
    public float targetPositionY
    {
        get => _targetPositionY;
        set => _targetPositionY = SettingCheck.Finite(value, Name, nameof(targetPositionY)) ? value : _targetPositionY;
    }

    /// <summary>Glide distance per unit of drag distance.</summary>
    public float decelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = SettingCheck.InRange(value, 0, float.PositiveInfinity, Name, nameof(decelerationRate)) ? value : _decelerationRate;
    }

    /// <summary>Glide distance per frame, canvas units.</summary>
    public float step
    {
        get => _step;
        set => _step = SettingCheck.Positive(value, Name, nameof(step)) ? value : _step;
    }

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
        _targetPositionY = Clamp(MathF.Floor(y - drag * _decelerationRate), content);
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
        var from = content.AnchoredPosition.Y;
        var y = Clamp(from + _direction * _step, content);
        if (MathF.Abs(y - _targetPositionY) <= _threshold || (y - _targetPositionY) * (from - _targetPositionY) < 0)
        {
            y = _targetPositionY;
            isDragging = true;
        }
        else if (y == from)
        {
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

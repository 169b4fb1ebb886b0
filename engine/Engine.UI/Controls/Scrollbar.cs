using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Engine.UI.Controls;

/// <summary>
/// A handle sliding along a track: <see cref="Value"/> (0..1) is where it stands, <see cref="Size"/> (0..1) how much of
/// the track it covers. Dragging the handle moves it; a press on the track beside it moves one handle's length that way.
/// Bound to a <see cref="ScrollView"/>, its size is the viewport's share of the content and it follows and drives the
/// scroll view's position.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private float _grab;
    private bool _dragging;

    /// <summary>The handle; it moves inside its parent, the sliding area.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Where value 0 is: a vertical bar bound to a scroll view is usually BottomToTop (1 at the top).</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    public ScrollRect? ScrollView { get; set; }

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Mathf.Clamp01(value);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _dragging = false;
        if (!IsInteractable() || !TrackPoint(eventData, out var t))
        {
            return;
        }
        var start = _value * (1 - _size);
        if (t >= start && t <= start + _size)
        {
            _grab = t - start;
            _dragging = true;
        }
        else
        {
            // A press beside the handle pages towards it.
            Value = _value + (t < start ? -1 : 1) * MathF.Max(_size, 0.1f);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging && IsInteractable() && TrackPoint(eventData, out var t) && _size < 1)
        {
            Value = (t - _grab) / (1 - _size);
        }
    }

    protected override void OnEnable() => UpdateVisuals();

    protected override void OnLateUpdate()
    {
        if (ScrollView is not { IsAlive: true, Content: { } content } scroll)
        {
            return;
        }
        var axis = Axis;
        var view = Get(scroll.ViewRect.Rect.Size, axis);
        var total = Get(content.Rect.Size, axis);
        var size = total > 0 ? Mathf.Clamp01(view / total) : 1;
        if (size != _size)
        {
            Size = size;
        }
        var position = axis == 0 ? scroll.HorizontalNormalizedPosition : scroll.VerticalNormalizedPosition;
        if (Mathf.Clamp01(position) != _value)
        {
            Set(position, false);
        }
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        var v = Mathf.Clamp01(value);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (!changed || !notify)
        {
            return;
        }
        if (ScrollView is { IsAlive: true } scroll)
        {
            if (Axis == 0)
            {
                scroll.HorizontalNormalizedPosition = v;
            }
            else
            {
                scroll.VerticalNormalizedPosition = v;
            }
        }
        OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (HandleRect is not { IsAlive: true } handle)
        {
            return;
        }
        var start = _value * (1 - _size);
        var (lo, hi) = Reversed ? (1 - start - _size, 1 - start) : (start, start + _size);
        Vector2 min = handle.AnchorMin, max = handle.AnchorMax;
        if (Axis == 0)
        {
            (min.X, max.X, min.Y, max.Y) = (lo, hi, 0, 1);
        }
        else
        {
            (min.Y, max.Y, min.X, max.X) = (lo, hi, 0, 1);
        }
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }

    /// <summary>The pointer along the track, 0 at the value-0 end and 1 at the other.</summary>
    private bool TrackPoint(PointerEventData eventData, out float t)
    {
        t = 0;
        var area = HandleRect?.Parent as RectTransform ?? Transform as RectTransform;
        if (area == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return false;
        }
        var r = area.Rect;
        var length = Get(r.Size, Axis);
        if (length <= 0)
        {
            return false;
        }
        t = (Get(local, Axis) - Get(r.Min, Axis)) / length;
        if (Reversed)
        {
            t = 1 - t;
        }
        return true;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

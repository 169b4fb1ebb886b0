/*
 * Turns a pointer position into a value and the value into anchors. A press or drag runs
 * SetFromPointer, which sets NormalizedValue, then Value, and so reaches Set, where each value
 * change is clamped, drawn and, if asked, announced. FillRect and HandleRect are placed by anchors
 * relative to their parents, and the pointer is measured in such a parent too.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Engine.UI.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 by default) shown by stretching
/// <see cref="FillRect"/> across its parent and placing <see cref="HandleRect"/>; dragging sets the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Refits the value to the new range without raising OnValueChanged: a value of 8
            // becomes 5 when MaxValue drops to 5.
            Set(_value, false);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, false);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range has no meaningful fraction, so it counts as 0.
        get => _maxValue == _minValue ? 0 : Mathf.InverseLerp(_minValue, _maxValue, _value);
        set => Value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    /// <summary>
    /// Nothing to prepare: OnDrag reads the pointer's absolute place, and the press has already
    /// moved the value.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    /// <summary>
    /// Setting Direction or one of the rectangles does not redraw, so enabling brings the anchors
    /// up to date.
    /// </summary>
    protected override void OnEnable() => UpdateVisuals();

    private void Set(float value, bool notify)
    {
        // The range may be given backwards, and Math.Clamp throws when its lower bound exceeds the
        // upper.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            // Halves go to the even number: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }
        // Compared after rounding, so dragging from 2.1 to 2.4 with WholeNumbers stays at 2 and
        // raises nothing.
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null && FillRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the value-0 end. At 0.25 it spans 0..0.25 of the parent, or
            // 0.75..1 when reversed.
            if (Reversed)
            {
                SetAxis(ref min, 1 - n);
            }
            else
            {
                SetAxis(ref max, n);
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null && HandleRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Both anchors share one point along the axis, so the handle moves without stretching
            // that way, while it spans the parent across.
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float value)
    {
        if (Axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        var area = (FillRect?.Parent ?? HandleRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (area == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var r = area.Rect;
        // A track without length gives 0 instead of dividing by zero. With r.X -100, width 200 and
        // local.X -50, t is 0.25.
        var t = Axis == 0 ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0);
        // Clamping holds the value at the end when the pointer leaves the track.
        NormalizedValue = Reversed ? 1 - Mathf.Clamp01(t) : Mathf.Clamp01(t);
    }
}

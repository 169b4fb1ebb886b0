/*
 * Moves a content rectangle by writing its anchored position, fed by three sources: drags, the
 * wheel and the frame update. OnBeginDrag records where pointer and content were, OnDrag places
 * the content relative to that record, and OnEndDrag hands over to OnLateUpdate, which springs or
 * glides the content. Range limits come from CalculateOffset, which compares the content's bounds
 * with the view's. OnLateUpdate also compares position and bounds with those of the previous pass
 * and raises OnValueChanged there, so a setter call is reported later and not from within the
 * setter.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Engine.UI.Controls;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging or the mouse wheel, with optional
/// inertia. Normalised position is 0..1 per axis: x 0 at the left end, y 1 at the top and 0 at the bottom.
/// Put a <see cref="Engine.UI.Graphics.RectMask"/> on the viewport to clip the content.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer, in the view's space, and content position at the start of the drag. OnDrag measures
    /// from this pair, so rounding does not build up from event to event.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// State at the end of the last OnLateUpdate, used both to measure drag velocity and to detect
    /// a change worth reporting.
    /// </summary>
    private Vector2 _prevPosition;
    private Rect _prevContentBounds;
    private Rect _prevViewBounds;
    /// <summary>
    /// False until the first OnLateUpdate with content has stored its state, so that pass reports
    /// no change against empty values.
    /// </summary>
    private bool _hasPrev;
    private float _elasticity = 0.1f;
    private float _decelerationRate = 0.135f;
    private float _scrollSensitivity = 1f;
    private Vector2 _velocity;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back into range (elastic).</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = SettingCheck.InRange(value, 0, float.PositiveInfinity, Name, nameof(Elasticity)) ? value : _elasticity;
    }

    /// <summary>
    /// When off, a drag gathers no velocity and OnLateUpdate zeroes what is left on an axis that is
    /// in range. The elastic spring works either way.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = SettingCheck.InRange(value, 0, 1, Name, nameof(DecelerationRate)) ? value : _decelerationRate;
    }

    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = SettingCheck.Finite(value, Name, nameof(ScrollSensitivity)) ? value : _scrollSensitivity;
    }

    /// <summary>
    /// Units per second of anchored position. A value that fails the finite check leaves the old
    /// velocity in place.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = SettingCheck.Finite(value, Name, nameof(Velocity)) ? value : _velocity;
    }

    /// <summary>
    /// While true, OnLateUpdate neither springs nor glides, so it does not pull against the
    /// pointer, and it measures velocity instead.
    /// </summary>
    public bool IsDragging { get; private set; }

    /// <summary>Raised after the content moved, with the new normalised position.</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Without a viewport the object's own transform must be a RectTransform, or the cast throws.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Both components are checked before either axis moves, so a bad Y does not leave X half
        // applied. Values beyond 0..1 are not clamped here, and Horizontal and Vertical are not
        // consulted.
        set
        {
            if (SettingCheck.Finite(value, Name, nameof(NormalizedPosition)))
            {
                SetNormalizedPosition(value.X, 0);
                SetNormalizedPosition(value.Y, 1);
            }
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set
        {
            if (SettingCheck.Finite(value, Name, nameof(HorizontalNormalizedPosition)))
            {
                SetNormalizedPosition(value, 0);
            }
        }
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set
        {
            if (SettingCheck.Finite(value, Name, nameof(VerticalNormalizedPosition)))
            {
                SetNormalizedPosition(value, 1);
            }
        }
    }

    /// <summary>
    /// Elastic content that is out of range starts moving again in the next OnLateUpdate, because
    /// the spring works from the offset as well as the velocity.
    /// </summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }
        // The view's space is used because the content's own space moves with the drag. If the
        // point cannot be converted no drag starts, and OnDrag then ignores the events that
        // follow.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocal))
        {
            return;
        }
        _contentStartPosition = Content.AnchoredPosition;
        // Grabbing gliding content stops it, so old speed does not mix into the new drag.
        Velocity = Vector2.Zero;
        IsDragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || Content == null ||
            !RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds are measured where the content is now, so the wanted position is passed as a
        // difference from the current one.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Adding the offset puts the content exactly at its edge; for elastic movement part of the
        // overshoot is then given back below.
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = GetViewBounds().Size;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Velocity is kept, so the next OnLateUpdate carries on with a glide at the speed of the drag.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }
        var delta = eventData.ScrollDelta;
        // A view that scrolls on one axis accepts the wheel's other axis when that one is
        // stronger. With only Vertical on, a delta of (3, 1) becomes (3, 3), and the X part is
        // dropped later by SetContentAnchoredPosition.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta.Y = delta.X;
        }
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta.X = delta.Y;
        }
        // Wheel up shows what is above: the content moves down.
        delta.Y = -delta.Y;
        // One wheel unit at sensitivity 1 moves the content 20 units. Elastic content may land out
        // of range here and is sprung back by OnLateUpdate.
        var position = Content.AnchoredPosition + delta * ScrollSensitivity * 20f;
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }
        SetContentAnchoredPosition(position);
    }

    protected override void OnLateUpdate()
    {
        if (Content == null)
        {
            return;
        }
        // Unscaled time keeps scrolling alive when game time is slowed or paused. The dt > 0 tests
        // below matter because velocity is found by dividing by it.
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && dt > 0 && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                // Each axis picks its own motion, so content can spring back vertically while it
                // still glides horizontally.
                if (MovementType == MovementType.Elastic && Get(offset, axis) != 0)
                {
                    var v = Get(velocity, axis);
                    var p = SmoothDamp(Get(position, axis), Get(position, axis) + Get(offset, axis), ref v, Elasticity, dt);
                    // Below one unit per second the speed is cut to zero; decay alone would
                    // approach zero without ending the glide.
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                    Set(ref velocity, axis, v);
                    Set(ref position, axis, p);
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // one step of 1 s leaves 13.5% of the speed, and two steps of 0.5 s leave
                    // about 36.7% each, which is 13.5% again.
                    var v = Get(velocity, axis) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                    Set(ref velocity, axis, v);
                    Set(ref position, axis, Get(position, axis) + v * dt);
                }
                else
                {
                    Set(ref velocity, axis, 0);
                }
            }
            Velocity = velocity;
            if (MovementType == MovementType.Clamped)
            {
                // A glide that would pass the end this frame is stopped at the edge.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (IsDragging && Inertia && dt > 0)
        {
            // Must run before _prevPosition is updated below. The blend smooths uneven pointer
            // input: at dt 0.02 the new speed counts 20%, from 0.1 s on it replaces the old one.
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, newVelocity, MathF.Min(dt * 10f, 1f));
        }
        var contentBounds = GetContentBounds();
        var viewBounds = GetViewBounds();
        // Bounds are compared too, because resizing the content or view can change the normalised
        // position without moving the content.
        if (_hasPrev && (Content.AnchoredPosition != _prevPosition || contentBounds != _prevContentBounds || viewBounds != _prevViewBounds))
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
        _prevPosition = Content.AnchoredPosition;
        _prevContentBounds = contentBounds;
        _prevViewBounds = viewBounds;
        _hasPrev = true;
    }

    /// <summary>
    /// Moves the content by <paramref name="delta"/> as if it had always been there: a running drag and the
    /// glide keep going from the new place (used when items above the viewport change size).
    /// </summary>
    protected void ShiftContent(Vector2 delta)
    {
        if (Content == null || delta == Vector2.Zero)
        {
            return;
        }
        // All three move together. Without the start position the next OnDrag would undo the
        // shift; without the previous position a shift of 50 at dt 0.02 would read as a speed of
        // 2500.
        Content.AnchoredPosition += delta;
        _contentStartPosition += delta;
        _prevPosition += delta;
    }

    protected override void OnDisable()
    {
        // A drag cut short by disabling does not resume; OnDrag needs a new OnBeginDrag.
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    /// <summary>The view's rectangle in its own space.</summary>
    private Rect GetViewBounds() => ViewRect.Rect;

    /// <summary>The content's rectangle in the view's space, grown to the view's size when smaller (around its pivot).</summary>
    private Rect GetContentBounds()
    {
        if (Content == null)
        {
            return default;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var toView = ViewRect.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of all four corners gives an enclosing box even when the content is
        // rotated or flipped relative to the view.
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var view = GetViewBounds().Size;
        var excess = view - (max - min);
        var pivot = Content.Pivot;
        // Short content is treated as exactly view-sized, so it has one resting place. Content 60
        // high in a view of 100 with pivot Y 1 grows by 40 downwards only and rests at the top.
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            max.X += excess.X * (1 - pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            max.Y += excess.Y * (1 - pivot.Y);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit in range.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null)
        {
            return Vector2.Zero;
        }
        var content = GetContentBounds();
        var view = GetViewBounds();
        var offset = Vector2.Zero;
        // A negative minOffset is a gap at the low edge, a positive maxOffset one at the high
        // edge. With the view at 0..100 and content at 10..310, minOffset is -10 and the content
        // must go back by 10. The 0.001 margin keeps rounding noise from starting the spring.
        var min = content.Min + delta;
        var max = content.Max + delta;
        if (Horizontal)
        {
            var minOffset = view.XMin - min.X;
            var maxOffset = view.XMax - max.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }
        if (Vertical)
        {
            var minOffset = view.YMin - min.Y;
            var maxOffset = view.YMax - max.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        var content = GetContentBounds();
        var view = GetViewBounds();
        var contentSize = Get(content.Size, axis);
        var viewSize = Get(view.Size, axis);
        var viewMin = Get(view.Min, axis);
        var contentMin = Get(content.Min, axis);
        // Nothing is hidden here, so the division below would be by about zero; the answer is one
        // of the two ends instead.
        if (contentSize <= viewSize + 0.0001f)
        {
            return viewMin > contentMin ? 1 : 0;
        }
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null)
        {
            return;
        }
        var content = GetContentBounds();
        var view = GetViewBounds();
        // With content 300 and view 100, 200 is hidden. A value of 0.25 puts the content's low
        // edge 50 below the view's, and GetNormalizedPosition turns that back into 50 / 200.
        var hidden = Get(content.Size, axis) - Get(view.Size, axis);
        var targetMin = Get(view.Min, axis) - value * hidden;
        var delta = targetMin - Get(content.Min, axis);
        if (MathF.Abs(delta) > 0.001f)
        {
            var p = Content.AnchoredPosition;
            Set(ref p, axis, Get(p, axis) + delta);
            Content.AnchoredPosition = p;
            // A glide left running would carry the content away from the position just set.
            Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Drag, wheel and glide all write through here, which holds a switched-off axis at its current
    /// place. Callers must have checked Content for null.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }
        if (!Vertical)
        {
            position.Y = current.Y;
        }
        if (position != current)
        {
            Content.AnchoredPosition = position;
        }
    }

    /// <summary>
    /// Resistance grows with the pull and the result stays below the view size: an overshoot of 100
    /// in a view of 100 shows as about 35.5. The sign follows the offset, so subtracting it moves
    /// the content past the same edge.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring; dt must be above zero. From 0 to 10 at rest, with
    /// smoothTime 0.1 and dt 0.02, omega is 20, exp about 0.67, the result about 0.62 and the
    /// velocity about 53.6.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // An elasticity of 0 is allowed, and this floor avoids dividing by it.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step reached or crossed the target, seen from the side it started on. It
        // then lands exactly there with zero velocity instead of swinging past.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}

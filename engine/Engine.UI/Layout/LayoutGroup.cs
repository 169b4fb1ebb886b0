using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// Places and sizes the active children of its rectangle. The layout is redone after the frame's updates, and
/// only when the rectangle, a child, or a setting changed; nested groups are laid out right after their parent.
/// Children are anchored at the group's top left.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Vector4 _padding;
    private TextAlignment _childAlignment = TextAlignment.UpperLeft;
    private bool _laidOut;
    private int _signature;

    /// <summary>Free space inside the edges: left, right, top, bottom.</summary>
    public Vector4 Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAlignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    protected RectTransform? Rect => Transform as RectTransform;

    public abstract float GetMinSize(int axis);

    public abstract float GetPreferredSize(int axis);

    public virtual float GetFlexibleSize(int axis) => 0;

    /// <summary>Lays the children out now when anything they depend on changed since the last layout.</summary>
    public void Refresh()
    {
        if (Rect is not { } rect || !IsActiveAndEnabled)
        {
            return;
        }
        if (_laidOut && LayoutSignature.Of(rect) == _signature)
        {
            return;
        }
        // Widths first, each axis fitted before it is laid out: a wrapped text's height depends on the width it gets.
        var fitter = SceneObject.GetComponent<ContentSizeFitter>();
        fitter?.Fit(0);
        SetChildren(rect, 0);
        fitter?.Fit(1);
        SetChildren(rect, 1);
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponent<LayoutGroup>()?.Refresh();
        }
        _signature = LayoutSignature.Of(rect);
        _laidOut = true;
    }

    protected abstract void SetChildren(RectTransform rect, int axis);

    protected override void OnEnable() => _laidOut = false;

    protected override void OnLateUpdate() => Refresh();

    protected void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _laidOut = false;
        }
    }

    /// <summary>Padding before the children along an axis: left for widths, top for heights.</summary>
    protected float PaddingStart(int axis) => axis == 0 ? _padding.X : _padding.Z;

    protected float PaddingTotal(int axis) => axis == 0 ? _padding.X + _padding.Y : _padding.Z + _padding.W;

    /// <summary>0 at the start of the axis (left, top), 0.5 in the middle, 1 at the end.</summary>
    protected float AlignmentFraction(int axis)
    {
        var index = (int)_childAlignment;
        return (axis == 0 ? index % 3 : index / 3) * 0.5f;
    }

    /// <summary>Sets a child's size along an axis and its start, measured from the group's left or top edge.</summary>
    protected static void Place(RectTransform child, int axis, float start, float size)
    {
        var corner = new Vector2(0, 1);
        child.AnchorMin = corner;
        child.AnchorMax = corner;
        var sizeDelta = child.SizeDelta;
        var position = child.AnchoredPosition;
        if (axis == 0)
        {
            sizeDelta.X = size;
            position.X = start + size * child.Pivot.X;
        }
        else
        {
            sizeDelta.Y = size;
            position.Y = -start - size * (1 - child.Pivot.Y);
        }
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = position;
    }

    /// <summary>A child's size along an axis as it stands.</summary>
    protected static float CurrentSize(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;
}

using Engine.Core.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// Children in one row or one column, <see cref="Spacing"/> apart. Along each axis the group either leaves a
/// child's size as it is or controls it: between the child's minimum and preferred size as room allows, plus
/// a share of what is left by its flexible size (at least 1 when the axis is force-expanded).
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly int _mainAxis;
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;

    protected LinearLayoutGroup(int mainAxis) => _mainAxis = mainAxis;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    public override float GetMinSize(int axis) => Total(axis).Min;

    public override float GetPreferredSize(int axis) => Total(axis).Preferred;

    public override float GetFlexibleSize(int axis) => Total(axis).Flexible;

    protected override void SetChildren(RectTransform rect, int axis)
    {
        var inner = (axis == 0 ? rect.Size.X : rect.Size.Y) - PaddingTotal(axis);
        var alignment = AlignmentFraction(axis);
        var children = rect.Children;
        if (axis != _mainAxis)
        {
            for (var i = 0; i < children.Count; i++)
            {
                if (LayoutUtility.TakesPart(children[i]))
                {
                    var child = (RectTransform)children[i];
                    var (min, preferred, flexible) = ChildSizes(child, axis);
                    var size = Controls(axis) ? Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, inner) : preferred) : CurrentSize(child, axis);
                    Place(child, axis, PaddingStart(axis) + (inner - size) * alignment, size);
                }
            }
            return;
        }

        var total = Total(axis);
        var content = total.Preferred - PaddingTotal(axis);
        // Between the minimum and preferred sizes by how much of that range fits; any room beyond goes to the flexible.
        var toPreferred = total.Preferred > total.Min ? Math.Clamp((inner + PaddingTotal(axis) - total.Min) / (total.Preferred - total.Min), 0, 1) : 1;
        var perFlexible = total.Flexible > 0 && inner > content ? (inner - content) / total.Flexible : 0;
        var position = PaddingStart(axis);
        if (perFlexible == 0 && inner > content)
        {
            position += (inner - content) * alignment;
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.TakesPart(children[i]))
            {
                continue;
            }
            var child = (RectTransform)children[i];
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var size = min + (preferred - min) * toPreferred + flexible * perFlexible;
            Place(child, axis, position, size);
            position += size + _spacing;
        }
    }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool ForceExpands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>A child's sizes as this group sees them: its own size, never stretched, when the group leaves the axis alone.</summary>
    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        if (!Controls(axis))
        {
            var size = CurrentSize(child, axis);
            return (size, size, 0);
        }
        var (min, preferred, flexible) = LayoutUtility.Sizes(child, axis);
        return (min, preferred, ForceExpands(axis) ? MathF.Max(flexible, 1) : flexible);
    }

    /// <summary>The group's own sizes: summed with spacing along the main axis, the largest child across it.</summary>
    private (float Min, float Preferred, float Flexible) Total(int axis)
    {
        float min = 0, preferred = 0, flexible = 0;
        var count = 0;
        if (Rect is { } rect)
        {
            var children = rect.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (!LayoutUtility.TakesPart(children[i]))
                {
                    continue;
                }
                var sizes = ChildSizes((RectTransform)children[i], axis);
                count++;
                if (axis == _mainAxis)
                {
                    min += sizes.Min;
                    preferred += sizes.Preferred;
                    flexible += sizes.Flexible;
                }
                else
                {
                    min = MathF.Max(min, sizes.Min);
                    preferred = MathF.Max(preferred, sizes.Preferred);
                    flexible = MathF.Max(flexible, sizes.Flexible);
                }
            }
        }
        var gaps = axis == _mainAxis && count > 1 ? _spacing * (count - 1) : 0;
        return (min + gaps + PaddingTotal(axis), preferred + gaps + PaddingTotal(axis), flexible);
    }
}

using System.Numerics;
using Engine.Core.Mathematics;

namespace Engine.Core.Scene;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size), an anchored position and a size delta.
/// Under a parent that is not a rect transform, the anchors collapse to the parent's origin.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _z;

    /// <summary>Raised when this rectangle's size may have changed (own values or a parent's).</summary>
    public event Action<RectTransform>? SizeChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                _pivot = value;
                Touch();
            }
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            // Moving never resizes, so only world caches go stale.
            if (_anchoredPosition != value)
            {
                _anchoredPosition = value;
                Touch();
            }
        }
    }

    /// <summary>Size minus the size of the anchor span.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    public override Vector3 LocalPosition
    {
        get
        {
            if (Parent is RectTransform p)
            {
                var parentRect = p.Rect;
                var anchorRef = parentRect.Min + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
                var pos = anchorRef + _anchoredPosition;
                return new Vector3(pos.X, pos.Y, _z);
            }
            return new Vector3(_anchoredPosition.X, _anchoredPosition.Y, _z);
        }
        set
        {
            var current = LocalPosition;
            if (_z != value.Z)
            {
                _z = value.Z;
                Touch();
            }
            AnchoredPosition = _anchoredPosition + new Vector2(value.X - current.X, value.Y - current.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
        SizeDelta = delta;
    }

    /// <summary>World-space corners: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed();
    }

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Changed();
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Changed();
    }

    protected override void OnParentChanged() => Changed();

    private void Changed()
    {
        Touch();
        NotifySizeChanged(this);
    }

    private static void NotifySizeChanged(RectTransform rt)
    {
        rt.SizeChanged?.Invoke(rt);
        foreach (var child in rt.ChildList)
        {
            if (child is RectTransform c && (c.SizeChanged != null || c.ChildList.Count > 0))
            {
                NotifySizeChanged(c);
            }
        }
    }

    internal override void ClearRuntimeState() => SizeChanged = null;
}

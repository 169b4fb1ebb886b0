using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Events;

namespace Engine.UI.Lists;

/// <summary>
/// A vertical or horizontal list of any number of items that keeps item views only for the items in the
/// viewport and one more at each end. Items may differ in size: each is measured along the axis after the
/// item provider filled it, and positions follow; when an item before the viewport changes size the content
/// moves with it, so what the user looks at stays still. The content's start edge stands for an offset along the
/// items kept near the viewport, so positions in the scene stay small, exact floats however long the list is.
/// </summary>
public sealed class RecyclingListView : RecyclingScrollView
{
    /// <summary>Items beyond each end of the viewport that keep their views.</summary>
    public const int MARGIN_ITEMS = 1;

    // An item that only touches the viewport's far edge is not in view.
    private const double EDGE = 0.001;

    // The viewport's start stays between REBASE_MIN and REBASE_MAX past the content's start edge (or below
    // REBASE_MIN at the list's very start); beyond them the edge moves to REBASE_KEEP before the viewport.
    // Floats near 32768 still step by 1/256 of a unit; a frame never scrolls 8192 units.
    private const double REBASE_KEEP = 16384;
    private const double REBASE_MIN = 8192;
    private const double REBASE_MAX = 32768;

    private ExtentTree _extents = new();
    private Func<RecyclingListView, int, SceneObject?>? _provider;
    private float _paddingStart;
    private float _paddingEnd;
    private float _spacing;
    private float _defaultItemSize;

    // The offset along the items that the content's start edge stands for; a whole number.
    private double _base;

    /// <summary>Space before the first item (top or left).</summary>
    public float PaddingStart
    {
        get => _paddingStart;
        set => _paddingStart = SettingCheck.Finite(value, Name, nameof(PaddingStart)) ? value : _paddingStart;
    }

    /// <summary>Space after the last item.</summary>
    public float PaddingEnd
    {
        get => _paddingEnd;
        set => _paddingEnd = SettingCheck.Finite(value, Name, nameof(PaddingEnd)) ? value : _paddingEnd;
    }

    /// <summary>Space between items.</summary>
    public float Spacing
    {
        get => _spacing;
        set => _spacing = SettingCheck.InRange(value, 0, float.PositiveInfinity, Name, nameof(Spacing)) ? value : _spacing;
    }

    /// <summary>Size of an item not measured yet; the first template's size when 0.</summary>
    public float DefaultItemSize
    {
        get => _defaultItemSize;
        set => _defaultItemSize = SettingCheck.InRange(value, 0, float.PositiveInfinity, Name, nameof(DefaultItemSize)) ? value : _defaultItemSize;
    }

    /// <summary>Called when a user drag begins (one callback; null for none).</summary>
    public Action? DragBegan { get; set; }

    /// <summary>Called on every step of a user drag, after the items followed the content.</summary>
    public Action? DragStep { get; set; }

    /// <summary>True when no item is shown or the first shown item is item 0.</summary>
    public bool IsFirstItemShown => ShownItems.Count == 0 || ShownItems[0].Index == 0;

    /// <summary>True when no item is shown or the last shown item is the last item.</summary>
    public bool IsLastItemShown => ShownItems.Count == 0 || ShownItems[^1].Index == ItemCount - 1;

    /// <summary>Starts the list with <paramref name="count"/> items; <paramref name="provider"/> returns the view of an index (or null).</summary>
    public void Initialize(int count, Func<RecyclingListView, int, SceneObject?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _provider = provider;
        Setup();
        RecycleAll();
        SetCount(count, keepSizes: false);
        MoveToStart();
        Layout();
    }

    /// <summary>
    /// Changes the item count; items still in range keep their views and content until refreshed. A list left
    /// scrolled past its new end moves back to it at once, so its last items show in this frame.
    /// </summary>
    public void SetItemCount(int count, bool resetPosition)
    {
        EnsureInitialized();
        var changed = count != ItemCount;
        SetCount(count, keepSizes: true);
        if (resetPosition)
        {
            MoveToStart();
        }
        else if (changed)
        {
            ClampToEnd();
        }
        Layout();
    }

    /// <summary>Asks the provider again for every shown item.</summary>
    public void RefreshAllShownItems()
    {
        EnsureInitialized();
        KeepAnchor(ReshowAll);
        Layout();
    }

    /// <summary>Asks the provider again for <paramref name="index"/> if it is shown.</summary>
    public void RefreshItem(int index)
    {
        EnsureInitialized();
        KeepAnchor(() => Reshow(index));
        Layout();
    }

    /// <summary>Scrolls so item <paramref name="index"/> starts <paramref name="offset"/> units inside the viewport's start edge.</summary>
    public void ScrollToItem(int index, float offset = 0)
    {
        EnsureInitialized();
        if (!SettingCheck.Finite(offset, Name, "scroll offset"))
        {
            return;
        }
        StopMovement();
        if (ItemCount == 0)
        {
            MoveToStart();
            Layout();
            return;
        }
        index = Math.Clamp(index, 0, ItemCount - 1);
        // Twice: the first pass measures the items the jump brought in, which can move the target.
        for (var pass = 0; pass < 2; pass++)
        {
            ViewSpan(out var start, out var end);
            var target = Math.Clamp(ItemStart(index) - offset, 0, MaxStart(start, end));
            ScrollBy(target - start);
            Layout();
        }
    }

    /// <summary>Drops the shown items and shows the list again from <paramref name="firstIndex"/> at the viewport's start.</summary>
    public void RefreshShownItemsFrom(int firstIndex)
    {
        EnsureInitialized();
        RecycleAll();
        ScrollToItem(firstIndex);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        if (IsDragging)
        {
            DragBegan?.Invoke();
        }
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (!IsDragging)
        {
            return;
        }
        if (Initialized)
        {
            Layout();
        }
        DragStep?.Invoke();
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _extents = new ExtentTree();
        _base = 0;
    }

    private double ContentLength => ItemCount == 0 ? PaddingStart + PaddingEnd : PaddingStart + _extents.Total - Spacing + PaddingEnd;

    private protected override SceneObject? RequestView(int index) => _provider!(this, index);

    private protected override bool OnItemShown(ShownItem item)
    {
        var rect = item.Rect;
        // Items hang from the content's start edge; the cross axis keeps the template's own layout.
        if (IsVertical)
        {
            rect.AnchorMin = new Vector2(rect.AnchorMin.X, 1);
            rect.AnchorMax = new Vector2(rect.AnchorMax.X, 1);
            if (rect.Pivot.Y != 1)
            {
                rect.Pivot = new Vector2(rect.Pivot.X, 1);
            }
        }
        else
        {
            rect.AnchorMin = new Vector2(0, rect.AnchorMin.Y);
            rect.AnchorMax = new Vector2(0, rect.AnchorMax.Y);
            if (rect.Pivot.X != 0)
            {
                rect.Pivot = new Vector2(0, rect.Pivot.Y);
            }
        }
        var size = IsVertical ? rect.Size.Y : rect.Size.X;
        var extent = (double)size + Spacing;
        if (_extents[item.Index] == extent)
        {
            return false;
        }
        _extents.Set(item.Index, extent);
        return true;
    }

    private protected override void Layout()
    {
        ClearDirty();
        Rebase();
        if (ItemCount == 0)
        {
            FillRange(0, -1);
            SetContentLength(ContentLength - _base);
            ViewBand(out _, out _);
            return;
        }
        // Measuring new items can move later ones into or out of view: settle in a few passes.
        for (var pass = 0; pass < 4; pass++)
        {
            ViewSpan(out var start, out var end);
            var anchor = IndexAt(start);
            var anchorStart = ItemStart(anchor);
            var first = Math.Max(0, anchor - MARGIN_ITEMS);
            var last = Math.Min(ItemCount - 1, IndexAt(end - EDGE) + MARGIN_ITEMS);
            if (!FillRange(first, last))
            {
                break;
            }
            ScrollBy(ItemStart(anchor) - anchorStart);
        }
        var shown = ShownItems;
        for (var i = 0; i < shown.Count; i++)
        {
            var rect = shown[i].Rect;
            var at = (float)(ItemStart(shown[i].Index) - _base);
            rect.AnchoredPosition = IsVertical ? new Vector2(rect.AnchoredPosition.X, -at) : new Vector2(at, rect.AnchoredPosition.Y);
        }
        SetContentLength(ContentLength - _base);
        ViewBand(out _, out _);
    }

    /// <summary>The viewport's span along the scroll axis, as offsets along the items.</summary>
    private void ViewSpan(out double start, out double end)
    {
        ViewBand(out start, out end);
        start += _base;
        end += _base;
    }

    /// <summary>Where the viewport's start lies at the list's end.</summary>
    private double MaxStart(double start, double end) => Math.Max(0, ContentLength - (end - start));

    /// <summary>Moves the content's start edge near the viewport when the viewport strayed too far from it; nothing on screen moves.</summary>
    private void Rebase()
    {
        ViewSpan(out var start, out _);
        var past = start - _base;
        if (past <= REBASE_MAX && (past >= REBASE_MIN || _base == 0))
        {
            return;
        }
        var rebased = Math.Max(0, Math.Floor(start - REBASE_KEEP));
        // The edge moves on by (rebased - _base), so the viewport lies that much less far past it.
        ScrollBy(_base - rebased);
        _base = rebased;
    }

    private void ClampToEnd()
    {
        ViewSpan(out var start, out var end);
        var maxStart = MaxStart(start, end);
        if (start > maxStart)
        {
            StopMovement();
            ScrollBy(maxStart - start);
        }
    }

    private void KeepAnchor(Func<bool> change)
    {
        if (ItemCount == 0)
        {
            return;
        }
        ViewSpan(out var start, out _);
        var anchor = IndexAt(start);
        var anchorStart = ItemStart(anchor);
        if (change())
        {
            ScrollBy(ItemStart(anchor) - anchorStart);
        }
    }

    private double ItemStart(int index) => PaddingStart + _extents.Start(index);

    private int IndexAt(double offset) => _extents.IndexAt(offset - PaddingStart);

    private void SetCount(int count, bool keepSizes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ItemCount = count;
        _extents.Resize(count, DefaultSize() + Spacing, keepSizes);
        DropFrom(count);
    }

    private float DefaultSize()
    {
        if (DefaultItemSize > 0)
        {
            return DefaultItemSize;
        }
        var template = ItemTemplates.Count > 0 ? ItemTemplates[0].Template?.RectTransform : null;
        return template == null ? 100 : Math.Max(1, IsVertical ? template.Size.Y : template.Size.X);
    }

    private void MoveToStart()
    {
        StopMovement();
        ViewSpan(out var start, out _);
        ScrollBy(-start);
    }

    private void EnsureInitialized()
    {
        if (!Initialized || _provider == null)
        {
            throw new InvalidOperationException($"{Name}: Initialize the list before using it.");
        }
    }
}

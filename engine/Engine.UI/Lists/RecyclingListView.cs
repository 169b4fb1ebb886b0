using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Events;

namespace Engine.UI.Lists;

/// <summary>
/// A vertical or horizontal list of any number of items that keeps item views only for the items in the
/// viewport and one more at each end. Items may differ in size: each is measured along the axis after the
/// item provider filled it, and positions follow; when an item before the viewport changes size the content
/// moves with it, so what the user looks at stays still.
/// </summary>
public sealed class RecyclingListView : RecyclingScrollView
{
    /// <summary>Items beyond each end of the viewport that keep their views.</summary>
    public const int MARGIN_ITEMS = 1;

    // An item that only touches the viewport's far edge is not in view.
    private const double EDGE = 0.001;

    private readonly ExtentTree _extents = new();
    private Func<RecyclingListView, int, SceneObject?>? _provider;

    /// <summary>Space before the first item (top or left).</summary>
    public float PaddingStart { get; set; }

    /// <summary>Space after the last item.</summary>
    public float PaddingEnd { get; set; }

    /// <summary>Space between items.</summary>
    public float Spacing { get; set; }

    /// <summary>Size of an item not measured yet; the first template's size when 0.</summary>
    public float DefaultItemSize { get; set; }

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

    /// <summary>Changes the item count; items still in range keep their views and content until refreshed.</summary>
    public void SetItemCount(int count, bool resetPosition)
    {
        EnsureInitialized();
        SetCount(count, keepSizes: true);
        if (resetPosition)
        {
            MoveToStart();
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
            ViewBand(out var start, out var end);
            var maxStart = Math.Max(0, ContentLength - (end - start));
            var target = Math.Clamp(ItemStart(index) - offset, 0, maxStart);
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
        if (ItemCount == 0)
        {
            FillRange(0, -1);
            SetContentLength(ContentLength);
            ViewBand(out _, out _);
            return;
        }
        // Measuring new items can move later ones into or out of view: settle in a few passes.
        for (var pass = 0; pass < 4; pass++)
        {
            ViewBand(out var start, out var end);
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
            var at = (float)ItemStart(shown[i].Index);
            rect.AnchoredPosition = IsVertical ? new Vector2(rect.AnchoredPosition.X, -at) : new Vector2(at, rect.AnchoredPosition.Y);
        }
        SetContentLength(ContentLength);
        ViewBand(out _, out _);
    }

    private void KeepAnchor(Func<bool> change)
    {
        if (ItemCount == 0)
        {
            return;
        }
        ViewBand(out var start, out _);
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
        ViewBand(out var start, out _);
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

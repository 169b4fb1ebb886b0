using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Layout;
using Engine.UI.Lists;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// A long list on a recycling list control: each item view the control hands out is bound to one skin for its
/// life and filled with the data item of whatever index it shows. Reports item clicks and long presses with the
/// item's current index and data, and offers pull-to-refresh: once per drag, when the drag reaches the last or
/// the first item.
/// </summary>
public sealed class CommonLoopList<TSkin, TData> where TSkin : BaseSkin where TData : class
{
    // Corners reach the viewport's space through two matrices: a corner on its top edge can land a hair above it.
    private const float TOP_EDGE_TOLERANCE = 0.01f;

    // Scratch space of IsInArea, shared by every list of this type.
    private static readonly Vector3[] _corners = new Vector3[4];

    private readonly Action<TSkin, int, TData?> _itemUpdateFunc;
    private readonly RecyclingListView _listControl;
    private readonly LoopItemSkins<TSkin, TData> _skins;
    private readonly OnDragEndRefreshAction? _onDragEndRefreshAction;
    private readonly OnDragFirstRefreshAction? _onDragFirstRefreshAction;
    private bool _dragToRefreshTriggered;

    public CommonLoopList(RecyclingListView listControl, Func<SceneObject, TSkin> skinCreateFunc, Action<TSkin, int, TData?> itemUpdateFunc,
        OnItemClickedAction<TData>? onItemClick = null, OnItemPressedStartAction<TData>? onItemPressStart = null, OnItemPressedEndAction<TData>? onItemPressEnd = null,
        OnDragEndRefreshAction? onDragEndRefresh = null, OnDragFirstRefreshAction? onDragFirstRefresh = null)
    {
        _listControl = listControl ?? throw new ArgumentNullException(nameof(listControl));
        _skins = new LoopItemSkins<TSkin, TData>(skinCreateFunc, onItemClick, onItemPressStart, onItemPressEnd);
        _itemUpdateFunc = itemUpdateFunc ?? throw new ArgumentNullException(nameof(itemUpdateFunc));
        _onDragEndRefreshAction = onDragEndRefresh;
        _onDragFirstRefreshAction = onDragFirstRefresh;
        _listControl.Initialize(0, ProvideItem);
        _listControl.DragStep = OnLoopListDrag;
        _listControl.DragBegan = OnLoopListBeginDrag;
    }

    /// <summary>Shows <paramref name="dataList"/> (null empties the list); <paramref name="resetPos"/> goes back to the start.</summary>
    public void SetData(IReadOnlyList<TData>? dataList, bool resetPos = false)
    {
        _skins.DataList = dataList;
        if (dataList == null)
        {
            _listControl.SetItemCount(0, resetPos);
            return;
        }
        _listControl.SetItemCount(dataList.Count, resetPos);
        _listControl.RefreshAllShownItems();
    }

    /// <summary>Refills the item of <paramref name="index"/> if it is shown.</summary>
    public void UpdateSingleItem(int index)
    {
        if (_skins.DataList != null)
        {
            _listControl.RefreshItem(index);
        }
    }

    /// <summary>Scrolls so that item <paramref name="itemIndex"/> is at the start of the viewport, shifted by <paramref name="offset"/>.</summary>
    public void MovePanelToItemIndex(int itemIndex, float offset = 0) => _listControl.ScrollToItem(itemIndex, offset);

    /// <summary>Refills the shown items with <paramref name="firstItemIndex"/> as the first.</summary>
    public void RefreshAllShownItemWithFirstIndex(int firstItemIndex) => _listControl.RefreshShownItemsFrom(firstItemIndex);

    /// <summary>One more than the highest index of a shown item whose top-left corner lies in the viewport; 0 when none.</summary>
    public int GetVisibleAreaMaxIndex()
    {
        var result = 0;
        var shown = _listControl.ShownItems;
        for (var i = 0; i < shown.Count; i++)
        {
            if (IsInArea(shown[i].Rect, _listControl.ViewportRect))
            {
                result = Math.Max(result, shown[i].Index + 1);
            }
        }
        return result;
    }

    /// <summary>Empties the drag-step slot and disposes every skin; the item views belong to the control.</summary>
    public void Dispose()
    {
        _listControl.DragStep = null;
        _skins.Dispose();
    }

    /// <summary>
    /// Whether the top-left corner of <paramref name="rectTransform1"/> lies in <paramref name="rectTransform2"/>. The
    /// top edge counts as inside, so an item flush with the viewport's top (any item of a horizontal list) is in view;
    /// the bottom and right edges do not, so the item just after the viewport is not.
    /// </summary>
    private static bool IsInArea(RectTransform rectTransform1, RectTransform rectTransform2)
    {
        rectTransform1.GetWorldCorners(_corners);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform2, new Vector2(_corners[1].X, _corners[1].Y), null, out var local))
        {
            return false;
        }
        var area = rectTransform2.Rect;
        return local.X >= area.X && local.X < area.XMax && local.Y > area.Y && local.Y <= area.YMax + TOP_EDGE_TOLERANCE;
    }

    private SceneObject? ProvideItem(RecyclingListView control, int index)
    {
        if (index < 0)
        {
            return null;
        }
        var view = control.NewItemView(control.ItemTemplates[0].ViewName);
        var skin = _skins.Fill(view, index, out var item);
        _itemUpdateFunc(skin, index, item);
        return view;
    }

    private void OnLoopListBeginDrag() => _dragToRefreshTriggered = false;

    private void OnLoopListDrag()
    {
        if (_dragToRefreshTriggered)
        {
            return;
        }
        if (_listControl.IsLastItemShown)
        {
            _dragToRefreshTriggered = true;
            _onDragEndRefreshAction?.Invoke();
        }
        if (_listControl.IsFirstItemShown)
        {
            _dragToRefreshTriggered = true;
            _onDragFirstRefreshAction?.Invoke();
        }
    }
}

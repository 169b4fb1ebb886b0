using Engine.Core.Scene;
using Engine.UI.Lists;
using goskin;

namespace Game.BaseSystem;

/// <summary>A long grid on a recycling grid control, with one skin per item view for the view's life, as <see cref="CommonLoopList{TSkin, TData}"/>.</summary>
public sealed class CommonLoopGrid<TSkin, TData> where TSkin : BaseSkin where TData : class
{
    private readonly Action<TSkin, TData?> _itemUpdateFunc;
    private readonly RecyclingGridView _gridControl;
    private readonly LoopItemSkins<TSkin, TData> _skins;

    public CommonLoopGrid(RecyclingGridView gridControl, Func<SceneObject, TSkin> skinCreateFunc, Action<TSkin, TData?> itemUpdateFunc,
        OnItemClickedAction<TData>? onItemClick = null, OnItemPressedStartAction<TData>? onItemPressStart = null, OnItemPressedEndAction<TData>? onItemPressEnd = null)
    {
        _gridControl = gridControl ?? throw new ArgumentNullException(nameof(gridControl));
        _skins = new LoopItemSkins<TSkin, TData>(skinCreateFunc, onItemClick, onItemPressStart, onItemPressEnd);
        _itemUpdateFunc = itemUpdateFunc ?? throw new ArgumentNullException(nameof(itemUpdateFunc));
        _gridControl.Initialize(0, ProvideItem);
    }

    /// <summary>Shows <paramref name="dataList"/> (null empties the grid).</summary>
    public void SetData(IReadOnlyList<TData>? dataList)
    {
        _skins.DataList = dataList;
        if (dataList == null)
        {
            _gridControl.SetItemCount(0);
            return;
        }
        var count = _gridControl.ItemCount;
        _gridControl.SetItemCount(dataList.Count);
        // A changed count has the grid ask for its cells anew; the same count keeps the old cells.
        if (count == dataList.Count)
        {
            _gridControl.RefreshAllShownItems();
        }
    }

    public void UpdateSingleItem(int index)
    {
        if (_skins.DataList != null)
        {
            _gridControl.RefreshItem(index);
        }
    }

    /// <summary>Disposes every skin; the item views belong to the control.</summary>
    public void Dispose() => _skins.Dispose();

    private SceneObject? ProvideItem(RecyclingGridView control, int index, int row, int column)
    {
        if (index < 0)
        {
            return null;
        }
        var view = control.NewItemView();
        var skin = _skins.Fill(view, index, out var item);
        _itemUpdateFunc(skin, item);
        return view;
    }
}

/*
 * Shows BagItem.All in a recycling grid and one item's text in a tip while its cell is held.
 * OnCreate builds the grid around three callbacks: Fill writes an item into a cell, and ShowTip
 * and HideTip follow the start and end of a long press. OnRefresh then hands over the data, and
 * OnDestroy disposes the grid.
 */
using Engine.UI.Lists;
using Game.BaseSystem;
using GameLogic.Lists;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>The bag: 10,000 items in a loop grid (icon, number, count, name); a long press shows the item in a tip.</summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleBagWindow : UIWindow
{
    public const string LOCATION = "SampleBagWindow";

    private SampleBagWindowSkin? _skin;
    private CommonLoopGrid<BagCellSkin, BagItem>? _grid;

    /// <summary>The grid control, for code that drives the window (tests, the screenshot tool).</summary>
    public RecyclingGridView? GridControl { get; private set; }

    public override void OnCreate()
    {
        _skin = new SampleBagWindowSkin(viewObject!);
        GridControl = _skin.grid;
        _skin.btnClose.OnClick.AddListener(Close);
        _skin.footer.Text = $"共 {BagItem.SAMPLE_COUNT} 件物品，长按查看";
        _grid = new CommonLoopGrid<BagCellSkin, BagItem>(GridControl, go => new BagCellSkin(go), Fill, onItemPressStart: ShowTip, onItemPressEnd: HideTip);
    }

    public override void OnRefresh() => _grid?.SetData(BagItem.All);

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _skin?.btnClose.OnClick.RemoveListener(Close);
        _grid?.Dispose();
    }

    private static void Close() => WindowManager.CloseWindow<SampleBagWindow>();

    /// <summary>
    /// A cell may have shown another item before, so both icons are set each time: going from a gem
    /// to gold must turn the gem icon off as well as the gold one on. A null item leaves the cell
    /// as it was.
    /// </summary>
    private static void Fill(BagCellSkin skin, BagItem? item)
    {
        if (item == null)
        {
            return;
        }
        skin.iconGold.SetActive(!item.IsGem);
        skin.iconGem.SetActive(item.IsGem);
        skin.numText.Text = item.NumText;
        skin.countText.Text = item.CountText;
        skin.nameText.Text = item.Name;
    }

    private void ShowTip(int index, BagItem item)
    {
        _skin!.tipText.Text = item.TipText;
        _skin.tip.SetActive(true);
        // Later siblings draw over earlier ones, so the tip is moved last to lie above the grid.
        _skin.tip.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// One tip node serves the whole grid, so the index and item are not needed to hide it.
    /// </summary>
    private void HideTip(int index, BagItem item) => _skin!.tip.SetActive(false);
}

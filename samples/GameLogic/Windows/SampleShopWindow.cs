using System.Numerics;
using Engine.Core.Scene;
using Game.BaseSystem;
using GameLogic.Lists;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// The shop: a tab per category over one common list of about thirty goods, instantiated a few per frame. Buying a
/// good shows a floating text; "buy 5" buys the shown category's first five goods, a burst of five texts.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: true, mainButtonsShow: false, preserveInMemory: false, isMainButtons: false, isHomeFace: false)]
public sealed class SampleShopWindow : UIWindow
{
    public const string LOCATION = "SampleShopWindow";

    /// <summary>Goods made per frame while a category fills.</summary>
    public const int GOODS_PER_FRAME = 3;

    /// <summary>Goods bought by the "buy 5" button.</summary>
    public const int BURST = 5;

    private SampleShopWindowSkin? _skin;
    private CommonList<ShopGoodBuySkin, ShopGood>? _list;
    private RectTransform? _content;
    private int _category;

    public TabView? Tabs { get; private set; }

    public override void OnCreate()
    {
        _skin = new SampleShopWindowSkin(viewObject!);
        _skin.btnClose.OnClick.AddListener(Close);
        _skin.btnBuy5.OnClick.AddListener(BuyFive);
        Tabs = _skin.tabs;
        _content = _skin.goodsContent.RectTransform!;
        _list = new CommonList<ShopGoodBuySkin, ShopGood>(_content, _skin.good, go => new ShopGoodBuySkin(go), Fill, onItemClick: Buy)
        {
            MAX_INSTANTIATE_NUM_PER_FRAME = GOODS_PER_FRAME,
        };
        Tabs.OnTabSelected = (index, _) => ShowCategory(index);
        var tabData = ShopGood.CATEGORIES.Select(c => new TabItem.TabItemData { selectText = c, unselectText = c }).ToArray();
        Tabs.SetData(tabData.Length, 0, tabData);
        ShowCategory(0);
    }

    public override void OnRefresh()
    {
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        _skin?.btnClose.OnClick.RemoveListener(Close);
        _skin?.btnBuy5.OnClick.RemoveListener(BuyFive);
        _list?.Dispose();
    }

    private static void Close() => WindowManager.CloseWindow<SampleShopWindow>();

    private static void Buy(int index, ShopGood good) => FloatText.Show($"购买成功：{good.Name}（{good.PriceText}）");

    private void BuyFive()
    {
        foreach (var good in ShopGood.Category(_category).Take(BURST))
        {
            Buy(good.Index, good);
        }
    }

    private void ShowCategory(int category)
    {
        _category = category;
        // Back to the top; the content's grid places the goods and fits its height to their rows.
        if (_content != null)
        {
            _content.AnchoredPosition = Vector2.Zero;
        }
        _list?.SetData(ShopGood.Category(category));
    }

    /// <summary>Fills a good; the list keeps views in data order, which is the grid's order.</summary>
    private static void Fill(ShopGoodBuySkin skin, ShopGood good)
    {
        skin.nameText.Text = good.Name;
        skin.priceText.Text = good.PriceText;
    }
}

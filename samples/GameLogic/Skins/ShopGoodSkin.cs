using Engine.Core;
using Engine.UI;

namespace GameLogic.Skins;

/// <summary>A shop good: name, price and a buy button that reports the item's click.</summary>
public sealed class ShopGoodSkin : ItemViewSkin
{
    public Text? nameText;
    public Text? priceText;
    public Button? btnBuy;

    public ShopGoodSkin(SceneObject viewObj)
        : base(viewObj, pressable: false)
    {
        nameText = Node<Text>("nameText", 0);
        priceText = Node<Text>("priceText", 1);
        btnBuy = Node<Button>("btnBuy", 2);
        btnBuy?.OnClick.AddListener(BubbleClickEvt);
    }

    protected override void OnDispose() => btnBuy?.OnClick.RemoveAllListeners();
}

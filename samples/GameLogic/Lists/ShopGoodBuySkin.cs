using Engine.Core.Scene;
using GameLogic.Skins;

namespace GameLogic.Lists;

/// <summary>A shop good whose buy button reports the item's click to the skin's listener, which the list sets.</summary>
public sealed class ShopGoodBuySkin : ShopGoodSkin
{
    public ShopGoodBuySkin(SceneObject viewObj)
        : base(viewObj) => btnBuy?.OnClick.AddListener(BubbleClickEvt);

    // Only the buy button buys: a tap on the rest of the good is no click of the item.
    protected override bool ReportsItemEvents => true;

    protected override void OnDispose() => btnBuy?.OnClick.RemoveAllListeners();
}

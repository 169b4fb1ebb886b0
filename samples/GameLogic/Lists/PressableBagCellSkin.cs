using Engine.Core.Scene;
using Game.BaseSystem.Event;
using GameLogic.Skins;

namespace GameLogic.Lists;

/// <summary>A bag cell that reports clicks and long presses on the whole cell to the skin's listeners, which the grid sets.</summary>
public sealed class PressableBagCellSkin : BagCellSkin
{
    public PressableBagCellSkin(SceneObject viewObj)
        : base(viewObj)
    {
        var trigger = ClickAndPressEventTrigger.Get(viewObj);
        trigger.AddClickListener(BubbleClickEvt);
        trigger.AddLongPressStartListener(BubblePressStartEvt);
        trigger.AddLongPressEndListener(BubblePressEndEvt);
    }
}

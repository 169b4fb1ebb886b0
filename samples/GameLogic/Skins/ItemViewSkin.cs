using Engine.Core;
using Game.BaseSystem.Event;
using goskin;

namespace GameLogic.Skins;

/// <summary>
/// Base of the sample's list-item skins: binds nodes from the item view's node table, and reports clicks and
/// long presses on the whole item (its click-and-press trigger) to the skin's listeners, which the lists set.
/// </summary>
public abstract class ItemViewSkin : BaseSkin
{
    private readonly ScriptViewSkin _viewSkin;

    protected ItemViewSkin(SceneObject viewObj, bool pressable)
        : base(viewObj)
    {
        _viewSkin = GetViewSkin(viewObj);
        if (pressable)
        {
            var trigger = ClickAndPressEventTrigger.Get(viewObj);
            trigger.AddClickListener(BubbleClickEvt);
            trigger.AddLongPressStartListener(BubblePressStartEvt);
            trigger.AddLongPressEndListener(BubblePressEndEvt);
        }
    }

    /// <summary>The node <paramref name="name"/> of the table, expected at <paramref name="index"/>, as a <typeparamref name="T"/>.</summary>
    protected T? Node<T>(string name, int index) where T : class => _viewSkin.GetSingleProperty(name, index) as T;
}

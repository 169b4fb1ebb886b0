using Game.BaseSystem.Event;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// Points a list skin's listeners at the list's item callbacks, with the skin's index and data at the time of the event,
/// and makes the item view's root report its click and long press unless the skin reports them itself.
/// </summary>
internal static class SkinItemEvents
{
    public static void Bind<TData>(BaseSkin skin, OnItemClickedAction<TData>? onClick, OnItemPressedStartAction<TData>? onPressStart, OnItemPressedEndAction<TData>? onPressEnd)
    {
        skin.SetClickListener(onClick == null ? null : () => onClick(skin.index, (TData)skin.data!));
        skin.SetLongPressStartListener(onPressStart == null ? null : () => onPressStart(skin.index, (TData)skin.data!));
        skin.SetLongPressEndListener(onPressEnd == null ? null : () => onPressEnd(skin.index, (TData)skin.data!));
        if ((onClick == null && onPressStart == null && onPressEnd == null) || skin.ReportsOwnItemEvents)
        {
            return;
        }
        var trigger = ClickAndPressEventTrigger.Get(skin.viewObject);
        AddOnce(trigger.OnClickedEvt, onClick != null, skin.ClickReporter);
        AddOnce(trigger.OnLongPressedStartEvt, onPressStart != null, skin.PressStartReporter);
        AddOnce(trigger.OnLongPressedEndEvt, onPressEnd != null, skin.PressEndReporter);
    }

    // A skin that already hands its root trigger the same reporter (written before lists did this) reports once, not twice.
    private static void AddOnce(List<Action> listeners, bool wanted, Action reporter)
    {
        if (wanted && !listeners.Contains(reporter))
        {
            listeners.Add(reporter);
        }
    }
}

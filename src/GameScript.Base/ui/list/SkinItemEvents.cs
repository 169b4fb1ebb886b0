using goskin;

namespace Game.BaseSystem;

/// <summary>Points a list skin's listeners at the list's item callbacks, with the skin's index and data at the time of the event.</summary>
internal static class SkinItemEvents
{
    public static void Bind<TData>(BaseSkin skin, OnItemClickedAction<TData>? onClick, OnItemPressedStartAction<TData>? onPressStart, OnItemPressedEndAction<TData>? onPressEnd)
    {
        skin.SetClickListener(onClick == null ? null : () => onClick(skin.index, (TData)skin.data!));
        skin.SetLongPressStartListener(onPressStart == null ? null : () => onPressStart(skin.index, (TData)skin.data!));
        skin.SetLongPressEndListener(onPressEnd == null ? null : () => onPressEnd(skin.index, (TData)skin.data!));
    }
}

/*
 * Passes pointer clicks on to subscribed listeners; Dropdown relies on this for its blocker and
 * items.
 */
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>Raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Tested at click time; a refused click is dropped, not deferred.
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

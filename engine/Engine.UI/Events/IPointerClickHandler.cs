namespace Engine.UI.Events;

/// <summary>Notified when the pointer went down and up over the same object without a drag taking it over.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

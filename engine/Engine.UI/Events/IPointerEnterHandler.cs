namespace Engine.UI.Events;

/// <summary>Notified when the pointer came over the object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

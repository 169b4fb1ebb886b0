namespace Engine.UI.Events;

/// <summary>Notified when the pointer moved while dragging the object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

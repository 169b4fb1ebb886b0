namespace Engine.UI.Events;

/// <summary>Notified when the pointer dragging the object was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

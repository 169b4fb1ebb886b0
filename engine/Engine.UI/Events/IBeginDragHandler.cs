namespace Engine.UI.Events;

/// <summary>Notified when the pointer moved past the drag threshold after going down over the object.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

namespace Engine.UI.Events;

/// <summary>Notified when the pointer moved over the object.</summary>
public interface IPointerMoveHandler : IEventSystemHandler
{
    void OnPointerMove(PointerEventData eventData);
}

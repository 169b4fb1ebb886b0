namespace Engine.UI.Events;

/// <summary>Notified when the pointer left the object.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

namespace Engine.UI.Events;

/// <summary>Notified when this object stops being the selected one: a press elsewhere, or another selection.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect();
}

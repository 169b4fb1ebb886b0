namespace Engine.UI.Events;

/// <summary>Notified when the event system makes this object the selected one (it takes the keyboard).</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect();
}

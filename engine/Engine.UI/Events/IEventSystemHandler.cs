namespace Engine.UI.Events;

/// <summary>Marker of every pointer notification interface.</summary>
public interface IEventSystemHandler
{
}

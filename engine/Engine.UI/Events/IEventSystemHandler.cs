namespace Engine.UI;

/// <summary>Marker of every pointer notification interface.</summary>
public interface IEventSystemHandler
{
}

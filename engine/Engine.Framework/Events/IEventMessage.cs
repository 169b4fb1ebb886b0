namespace Engine.Framework.Events;

/// <summary>A message sent on the <see cref="EventBus"/>; listeners are registered per message class.</summary>
public interface IEventMessage;

using Engine.Core.Loop;

namespace Engine.Framework.Events;

/// <summary>
/// Typed messages delivered synchronously inside <see cref="SendMessage"/> to the listeners of the
/// message's exact class, the most recently registered first. Main thread only.
/// A listener's exception is logged with the message type; it reaches neither the sender nor the other listeners.
/// The bus belongs to the running <see cref="GameHost"/>: a new host starts with no listeners.
/// </summary>
public static class EventBus
{
    public static bool IsInitialized => HostState<State>.Existing?.Initialized == true;

    /// <summary>Marks the running host's bus as initialised. Again on the same host it changes nothing.</summary>
    public static void Initialize() => HostState<State>.Value.Initialized = true;

    public static void AddListener<T>(Action<IEventMessage> listener) where T : IEventMessage =>
        AddListener(typeof(T), listener);

    public static void AddListener(Type eventType, Action<IEventMessage> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        CheckMessageType(eventType);
        var listeners = HostState<State>.Value.Listeners;
        if (!listeners.TryGetValue(eventType, out var list))
        {
            list = new ListenerList();
            listeners.Add(eventType, list);
        }
        list.Add(listener);
    }

    public static bool RemoveListener<T>(Action<IEventMessage> listener) where T : IEventMessage =>
        RemoveListener(typeof(T), listener);

    /// <summary>Removes the most recent registration of <paramref name="listener"/> for the type; false if it had none.</summary>
    public static bool RemoveListener(Type eventType, Action<IEventMessage> listener) =>
        HostState<State>.Existing?.Listeners.TryGetValue(eventType, out var list) == true && list.Remove(listener);

    public static int ListenerCount<T>() where T : IEventMessage =>
        HostState<State>.Existing?.Listeners.TryGetValue(typeof(T), out var list) == true ? list.Count : 0;

    public static void SendMessage(IEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (HostState<State>.Existing?.Listeners.TryGetValue(message.GetType(), out var list) == true)
        {
            list.Deliver(message);
        }
    }

    /// <summary>Removes every listener of every type.</summary>
    public static void ClearAll() => HostState<State>.Existing?.Listeners.Clear();

    private static void CheckMessageType(Type eventType)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        if (!typeof(IEventMessage).IsAssignableFrom(eventType))
        {
            throw new ArgumentException(eventType.FullName + " is not an event message type.", nameof(eventType));
        }
    }

    private sealed class State
    {
        public readonly Dictionary<Type, ListenerList> Listeners = [];
        public bool Initialized;
    }
}

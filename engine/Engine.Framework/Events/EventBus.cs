using Engine.Core;

namespace Engine.Framework;

/// <summary>
/// Typed messages delivered synchronously inside <see cref="SendMessage"/> to the listeners of the
/// message's exact class, the most recently registered first. Main thread only.
/// A listener's exception reaches the sender: the bus does not hide programming errors.
/// The bus belongs to the running <see cref="GameHost"/>: a new host starts with no listeners.
/// </summary>
public static class EventBus
{
    private static readonly Dictionary<Type, ListenerList> _listeners = [];
    private static GameHost? _host;
    private static bool _initialized;

    public static bool IsInitialized => _initialized && _host == GameHost.Current;

    /// <summary>Binds the bus to the running host. Again on the same host it changes nothing.</summary>
    public static void Initialize()
    {
        EnsureHost();
        _initialized = true;
    }

    public static void AddListener<T>(Action<IEventMessage> listener) where T : IEventMessage =>
        AddListener(typeof(T), listener);

    public static void AddListener(Type eventType, Action<IEventMessage> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        CheckMessageType(eventType);
        EnsureHost();
        if (!_listeners.TryGetValue(eventType, out var list))
        {
            list = new ListenerList();
            _listeners.Add(eventType, list);
        }
        list.Add(listener);
    }

    public static bool RemoveListener<T>(Action<IEventMessage> listener) where T : IEventMessage =>
        RemoveListener(typeof(T), listener);

    /// <summary>Removes the most recent registration of <paramref name="listener"/> for the type; false if it had none.</summary>
    public static bool RemoveListener(Type eventType, Action<IEventMessage> listener)
    {
        EnsureHost();
        return _listeners.TryGetValue(eventType, out var list) && list.Remove(listener);
    }

    public static int ListenerCount<T>() where T : IEventMessage =>
        _host == GameHost.Current && _listeners.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    public static void SendMessage(IEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        EnsureHost();
        if (_listeners.TryGetValue(message.GetType(), out var list))
        {
            list.Deliver(message);
        }
    }

    /// <summary>Removes every listener of every type.</summary>
    public static void ClearAll() => _listeners.Clear();

    private static void EnsureHost()
    {
        var current = GameHost.Current;
        if (_host != current)
        {
            _listeners.Clear();
            _host = current;
            _initialized = false;
        }
    }

    private static void CheckMessageType(Type eventType)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        if (!typeof(IEventMessage).IsAssignableFrom(eventType))
        {
            throw new ArgumentException(eventType.FullName + " is not an event message type.", nameof(eventType));
        }
    }
}

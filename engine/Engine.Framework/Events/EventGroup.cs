namespace Engine.Framework.Events;

/// <summary>
/// Remembers its registrations on the <see cref="EventBus"/> so an owner can drop them all at once,
/// or unsubscribe them for a while (<see cref="Deactivate"/>) and subscribe them again
/// (<see cref="Activate"/>). A new group is active.
/// </summary>
public sealed class EventGroup
{
    private readonly List<(Type EventType, Action<IEventMessage> Listener)> _registrations = [];

    public bool IsActive { get; private set; } = true;

    public int Count => _registrations.Count;

    public void AddListener<T>(Action<IEventMessage> listener) where T : IEventMessage =>
        AddListener(typeof(T), listener);

    /// <summary>Registers on the bus at once when active, otherwise when next activated.</summary>
    public void AddListener(Type eventType, Action<IEventMessage> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (IsActive)
        {
            EventBus.AddListener(eventType, listener);
        }
        _registrations.Add((eventType, listener));
    }

    /// <summary>Unsubscribes and forgets every registration; the group stays usable.</summary>
    public void RemoveAllListener()
    {
        if (IsActive)
        {
            Unsubscribe();
        }
        _registrations.Clear();
    }

    /// <summary>Subscribes the remembered registrations again, in their original order.</summary>
    public void Activate()
    {
        if (IsActive)
        {
            return;
        }
        IsActive = true;
        foreach (var (type, listener) in _registrations)
        {
            EventBus.AddListener(type, listener);
        }
    }

    /// <summary>Unsubscribes the registrations but keeps them for <see cref="Activate"/>.</summary>
    public void Deactivate()
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        for (var i = _registrations.Count - 1; i >= 0; i--)
        {
            EventBus.RemoveListener(_registrations[i].EventType, _registrations[i].Listener);
        }
    }
}

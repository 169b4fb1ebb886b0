using Engine.Core.Diagnostics;

namespace Engine.Framework.Events;

/// <summary>
/// The listeners of one message type. Delivery walks from the newest registration to the oldest.
/// Removal during delivery leaves a hole that is compacted once no delivery is running, so a
/// listener may add or remove listeners (itself included) while it is being called. A listener that
/// throws is logged with the message type and the older listeners still hear the message.
/// </summary>
internal sealed class ListenerList
{
    private readonly List<Action<IEventMessage>?> _listeners = [];
    private int _delivering;
    private bool _hasHoles;

    public int Count { get; private set; }

    public void Add(Action<IEventMessage> listener)
    {
        _listeners.Add(listener);
        Count++;
    }

    /// <summary>Removes the most recent registration of <paramref name="listener"/>.</summary>
    public bool Remove(Action<IEventMessage> listener)
    {
        for (var i = _listeners.Count - 1; i >= 0; i--)
        {
            if (_listeners[i] is { } l && l.Equals(listener))
            {
                if (_delivering > 0)
                {
                    _listeners[i] = null;
                    _hasHoles = true;
                }
                else
                {
                    _listeners.RemoveAt(i);
                }
                Count--;
                return true;
            }
        }
        return false;
    }

    public void Deliver(IEventMessage message)
    {
        _delivering++;
        try
        {
            // Listeners added during this delivery sit above the start index and hear the next message.
            for (var i = _listeners.Count - 1; i >= 0; i--)
            {
                if (_listeners[i] is { } listener)
                {
                    Invoke(listener, message);
                }
            }
        }
        finally
        {
            _delivering--;
            if (_delivering == 0 && _hasHoles)
            {
                _listeners.RemoveAll(static l => l == null);
                _hasHoles = false;
            }
        }
    }

    // One listener's fault must neither silence the others nor reach whoever sent the message.
    private static void Invoke(Action<IEventMessage> listener, IEventMessage message)
    {
        try
        {
            listener(message);
        }
        catch (Exception e)
        {
            Log.Error($"A listener of {message.GetType().FullName} failed: {e}");
        }
    }
}

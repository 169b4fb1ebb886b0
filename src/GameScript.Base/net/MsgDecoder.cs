using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>
/// The registry from message id to handlers. Each incoming body is parsed once, by the first
/// handler of its id, and the one parsed message goes to every handler of the id.
/// </summary>
public sealed class MsgDecoder
{
    private const int MAX_MSG_ID = ushort.MaxValue;

    // Indexed by message id, grown to the highest registered id: dispatch is one array load, not a hash lookup.
    // Ids above 65535 can never arrive in a frame, so their handlers are kept nowhere.
    private HandlerSet?[] _messageHandlersById = [];

    /// <summary>Adds a handler to the set of its id; the same object twice changes nothing.</summary>
    public void RegisterMessageHandler(IMsgHandler msgHandler)
    {
        ArgumentNullException.ThrowIfNull(msgHandler);
        var id = msgHandler.MsgId;
        if (id is < 0 or > MAX_MSG_ID)
        {
            return;
        }
        if (id >= _messageHandlersById.Length)
        {
            Array.Resize(ref _messageHandlersById, Math.Min(Math.Max(id + 1, _messageHandlersById.Length * 2), MAX_MSG_ID + 1));
        }
        var set = _messageHandlersById[id] ??= new HandlerSet();
        set.Add(msgHandler);
    }

    public void UnRegisterMessageHandler(IMsgHandler msgHandler)
    {
        ArgumentNullException.ThrowIfNull(msgHandler);
        var id = msgHandler.MsgId;
        if ((uint)id < (uint)_messageHandlersById.Length)
        {
            _messageHandlersById[id]?.Remove(msgHandler);
        }
    }

    /// <summary>
    /// Dispatches one body. A failing callback is logged and the next handler still runs; a body
    /// that does not parse throws to the caller (the channel), and no handler runs.
    /// </summary>
    public void DecodeMsg(ushort id, ushort seq, byte[] msgBytes, int offset, int length)
    {
        var handlers = _messageHandlersById;
        if (id >= handlers.Length || handlers[id] is not { } set)
        {
            return;
        }
        var snapshot = set.Snapshot();
        if (snapshot.Length == 1)
        {
            // The common case: one handler, nothing to skip.
            Handle(id, snapshot[0], snapshot[0].ParseFrom(msgBytes, offset, length));
            return;
        }
        // Callbacks may register or unregister handlers; iterate a snapshot and skip the removed
        // (looked up only once the set has changed, so steady dispatch pays no set lookup).
        IMessage? message = null;
        foreach (var handler in snapshot)
        {
            if (!set.IsSnapshot(snapshot) && !set.Contains(handler))
            {
                continue;
            }
            message ??= handler.ParseFrom(msgBytes, offset, length);
            Handle(id, handler, message);
        }
    }

    /// <summary>Removes every handler of every id.</summary>
    public void Dispose()
    {
        foreach (var set in _messageHandlersById)
        {
            set?.Clear();
        }
    }

    private static void Handle(ushort id, IMsgHandler handler, IMessage message)
    {
        try
        {
            handler.HandleMsg(message);
        }
        catch (Exception e)
        {
            GameLogger.Error(string.Format("HandleNetMsg {0} Error:{1}", id, e));
        }
    }

    /// <summary>A set of handlers by identity, with a cached array for allocation-free dispatch.</summary>
    private sealed class HandlerSet
    {
        private readonly HashSet<IMsgHandler> _handlers = new(ReferenceEqualityComparer.Instance);
        private IMsgHandler[]? _snapshot;

        public void Add(IMsgHandler handler)
        {
            if (_handlers.Add(handler))
            {
                _snapshot = null;
            }
        }

        public void Remove(IMsgHandler handler)
        {
            if (_handlers.Remove(handler))
            {
                _snapshot = null;
            }
        }

        public void Clear()
        {
            _handlers.Clear();
            _snapshot = null;
        }

        public bool Contains(IMsgHandler handler) => _handlers.Contains(handler);

        public IMsgHandler[] Snapshot() => _snapshot ??= [.. _handlers];

        /// <summary>True while no handler was added or removed since <paramref name="snapshot"/> was taken.</summary>
        public bool IsSnapshot(IMsgHandler[] snapshot) => ReferenceEquals(_snapshot, snapshot);
    }
}

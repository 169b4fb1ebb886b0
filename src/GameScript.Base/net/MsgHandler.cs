using System.Runtime.CompilerServices;
using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>What the plain and the compressed handler share: the id, the parser and the callback.</summary>
public abstract class MsgHandler<T> : IMsgHandler where T : class, IMessage<T>
{
    protected readonly MessageParser<T> _parser;
    private readonly Action<T?>? _onHandleMsg;

    // Compared by reference before the cast: shared generic code would otherwise look T up on every message.
    private readonly Type _messageType = typeof(T);

    protected MsgHandler(int msgId, MessageParser<T> parser, Action<T?>? onHandleMsg)
    {
        MsgId = msgId;
        _parser = parser ?? throw new ArgumentNullException(nameof(parser));
        _onHandleMsg = onHandleMsg;
    }

    public int MsgId { get; }

    public abstract IMessage ParseFrom(byte[] data, int offset, int length);

    /// <summary>Calls the callback; a message of another type (another handler parsed it) arrives as null.</summary>
    public void HandleMsg(IMessage msg) =>
        _onHandleMsg?.Invoke(ReferenceEquals(msg.GetType(), _messageType) ? Unsafe.As<T>(msg) : msg as T);
}

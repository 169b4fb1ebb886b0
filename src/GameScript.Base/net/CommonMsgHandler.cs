/*
 * Parses an uncompressed body straight from its range in the frame; the base class holds the
 * parser and passes the message to the callback.
 */
using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>Handler of a plain protobuf body.</summary>
public sealed class CommonMsgHandler<T> : MsgHandler<T> where T : class, IMessage<T>
{
    public CommonMsgHandler(int msgId, MessageParser<T> parser, Action<T?>? onHandleMsg)
        : base(msgId, parser, onHandleMsg)
    {
    }

    public override IMessage ParseFrom(byte[] data, int offset, int length) => _parser.ParseFrom(data, offset, length);
}

using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>Turns the body of one message id into a protobuf message and delivers it.</summary>
public interface IMsgHandler
{
    int MsgId { get; }

    IMessage ParseFrom(byte[] data, int offset, int length);

    void HandleMsg(IMessage msg);
}

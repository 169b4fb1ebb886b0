using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>One outgoing message waiting in a channel's send queue; serialized when its frame is written.</summary>
public readonly record struct MsgPack(ushort MsgID, ushort MsgSeq, IMessage MsgBody);

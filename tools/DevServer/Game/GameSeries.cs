using Google.Protobuf;

namespace DevServer.Game;

/// <summary><see cref="Count"/> messages of one id, each made by <see cref="Next"/> when the socket takes it.</summary>
public sealed record GameSeries(int Count, ushort MsgId, Func<IMessage> Next);

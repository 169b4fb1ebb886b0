using Google.Protobuf;

namespace DevServer.Abstractions;

/// <summary>One client connection as a server module sees it. Sending is safe from any thread.</summary>
public interface IGameSession
{
    /// <summary>Unique among the connections of this server run.</summary>
    int Id { get; }

    IGameServer Server { get; }

    /// <summary>This connection's state of type <typeparamref name="T"/>, made on first use; lock it where handlers of other connections also touch it.</summary>
    T State<T>()
        where T : class, new();

    /// <summary>Queues a message; a compressed body is an inflated length and raw DEFLATE data, as the client expects for such ids.</summary>
    void Send(ushort msgId, IMessage body, bool compressed = false);

    /// <summary>Queues <paramref name="count"/> messages made one by one by <paramref name="next"/> as the socket takes them, so a long series holds no queue.</summary>
    void SendSeries(int count, ushort msgId, Func<IMessage> next);
}

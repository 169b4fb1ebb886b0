using Google.Protobuf;

namespace DevServer.Abstractions;

/// <summary>What a server module registers at start. A second registration of an id or a switch name is an error.</summary>
public interface IServerModuleSetup
{
    /// <summary>
    /// Answers client frames with <paramref name="msgId"/>: the body is parsed with <paramref name="parser"/> (a body that
    /// does not parse closes the connection) and handed over. Handlers of different connections run at the same time.
    /// </summary>
    void Handle<T>(ushort msgId, MessageParser<T> parser, Action<IGameSession, T> handler)
        where T : IMessage<T>;

    /// <summary>
    /// A test switch at POST /_game/<paramref name="name"/>: the handler reads query parameters by name and answers the
    /// number of connections it affected; an <see cref="ArgumentException"/> it throws is answered 400 with its message.
    /// </summary>
    void Switch(string name, Func<IGameServer, Func<string, string?>, int> handler);

    /// <summary>
    /// A read-only test endpoint at GET /_game/<paramref name="name"/>: the answer (read from query parameters by name) is
    /// sent as JSON. Queries and switches share one set of names.
    /// </summary>
    void Query(string name, Func<IGameServer, Func<string, string?>, object> answer);
}

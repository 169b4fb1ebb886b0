using DevServer.Abstractions;
using Google.Protobuf;

namespace DevServer.Modules;

/// <summary>The handlers and test switches a server module registered, looked up by message id and by name.</summary>
public sealed class ServerModuleHandlers : IServerModuleSetup
{
    private readonly Dictionary<ushort, Action<IGameSession, ReadOnlyMemory<byte>>> _handlers = [];
    private readonly Dictionary<string, Func<IGameServer, Func<string, string?>, int>> _switches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<IGameServer, Func<string, string?>, object>> _queries = new(StringComparer.Ordinal);
    private readonly IReadOnlySet<string> _reservedSwitches;

    /// <param name="reservedSwitches">Switch names the server itself answers.</param>
    public ServerModuleHandlers(IReadOnlySet<string> reservedSwitches) => _reservedSwitches = reservedSwitches;

    public IReadOnlyDictionary<string, Func<IGameServer, Func<string, string?>, int>> Switches => _switches;

    public IReadOnlyDictionary<string, Func<IGameServer, Func<string, string?>, object>> Queries => _queries;

    public void Handle<T>(ushort msgId, MessageParser<T> parser, Action<IGameSession, T> handler)
        where T : IMessage<T>
    {
        ArgumentNullException.ThrowIfNull(parser);
        ArgumentNullException.ThrowIfNull(handler);
        if (!_handlers.TryAdd(msgId, (session, body) => handler(session, parser.ParseFrom(body.Span))))
        {
            throw new InvalidOperationException($"message id {msgId} has two handlers");
        }
    }

    public void Switch(string name, Func<IGameServer, Func<string, string?>, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        CheckFreeName(name);
        _switches.Add(name, handler);
    }

    public void Query(string name, Func<IGameServer, Func<string, string?>, object> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        CheckFreeName(name);
        _queries.Add(name, answer);
    }

    private void CheckFreeName(string name)
    {
        if (string.IsNullOrEmpty(name) || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            throw new InvalidOperationException($"switch name '{name}' must be letters, digits and '-'");
        }
        if (_reservedSwitches.Contains(name) || _switches.ContainsKey(name) || _queries.ContainsKey(name))
        {
            throw new InvalidOperationException($"switch '{name}' is taken");
        }
    }

    /// <summary>
    /// Hands a client frame's body to its handler; false when no handler has the id (a newer client's message). A body
    /// that does not parse throws <see cref="InvalidProtocolBufferException"/>.
    /// </summary>
    public bool Dispatch(IGameSession session, ushort msgId, ReadOnlyMemory<byte> body)
    {
        if (!_handlers.TryGetValue(msgId, out var handler))
        {
            return false;
        }
        handler(session, body);
        return true;
    }
}

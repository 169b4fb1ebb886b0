using System.Collections.Concurrent;
using System.Net.WebSockets;

namespace DevServer.Game;

/// <summary>The live connections and the test switches that act on them.</summary>
public sealed class GameHub
{
    private readonly ConcurrentDictionary<int, GameConnection> _connections = new();
    private int _nextId;
    /// <summary>
    /// Starts completed, so receive loops pass straight through until the first stall.
    /// </summary>
    private volatile TaskCompletionSource _resume = CompletedGate();
    private volatile bool _stalled;
    private int _sequenceViolations;

    /// <summary>New WebSocket requests are answered 503 while set.</summary>
    public bool Refusing { get; set; }

    public int Count => _connections.Count;

    /// <summary>Red-dot kinds each account has looked at, kept across its logins.</summary>
    public ConcurrentDictionary<string, HashSet<int>> SeenRedDots { get; } = new(StringComparer.Ordinal);

    /// <summary>Client frames whose sequence number was not the one expected, over all connections so far.</summary>
    public int SequenceViolations => Volatile.Read(ref _sequenceViolations);

    public void CountSequenceViolation(GameConnection connection, ushort seq, ushort msgId)
    {
        Interlocked.Increment(ref _sequenceViolations);
        Console.Error.WriteLine($"DevServer: connection {connection.Id} sent message {msgId} with sequence {seq}, not the next one");
    }

    public ICollection<GameConnection> Connections => _connections.Values;

    public GameConnection Add(WebSocket socket)
    {
        var connection = new GameConnection(Interlocked.Increment(ref _nextId), socket, this);
        _connections[connection.Id] = connection;
        return connection;
    }

    public void Remove(GameConnection connection) => _connections.TryRemove(connection.Id, out _);

    public int CloseAll(bool abort)
    {
        // The array fixes the set, so the returned count matches the connections told even if some
        // leave meanwhile. Entries are not removed here; that happens when each connection's run
        // ends.
        var all = _connections.Values.ToArray();
        foreach (var c in all)
        {
            if (abort)
            {
                c.Abort();
            }
            else
            {
                c.Close(WebSocketCloseStatus.NormalClosure, "closed by server");
            }
        }
        return all.Length;
    }

    /// <summary>Stops (or resumes) reading every connection after its next frame.</summary>
    public void SetStalled(bool stalled)
    {
        // A repeated "on" must not replace the gate: loops already waiting on the old one would
        // not be released by the later "off".
        if (stalled == _stalled)
        {
            return;
        }
        _stalled = stalled;
        if (stalled)
        {
            // Without this option, completing the gate could run the waiting receive loops inline
            // on the thread that resumes them.
            _resume = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        else
        {
            _resume.TrySetResult();
        }
    }

    /// <summary>
    /// Cancelling ends this caller's wait only and leaves the gate as it is for the others.
    /// </summary>
    public Task WaitWhileStalledAsync(CancellationToken aborted) => _resume.Task.WaitAsync(aborted);

    private static TaskCompletionSource CompletedGate()
    {
        var gate = new TaskCompletionSource();
        gate.SetResult();
        return gate;
    }
}

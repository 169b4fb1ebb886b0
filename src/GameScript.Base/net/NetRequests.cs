using Engine.Core.Loop;
using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>
/// Requests waiting for their response: one handler per response id, registered on the first request for it, and
/// the requests of that id in send order, each answered by the next response of the id. A request also ends, with
/// no response, when its time is up, when the connection closes or is dropped, or when the manager goes.
/// </summary>
internal sealed class NetRequests
{
    private readonly MsgDecoder _decoder;
    private readonly Dictionary<int, ResponseId> _byId = [];
    private readonly List<(Pending Pending, int ResponseId)> _ending = [];

    public NetRequests(MsgDecoder decoder) => _decoder = decoder;

    public int PendingCount
    {
        get
        {
            var count = 0;
            foreach (var id in _byId.Values)
            {
                count += id.Pending.Count;
            }
            return count;
        }
    }

    /// <summary>Waits for the next <typeparamref name="TResponse"/> under <paramref name="responseId"/>.</summary>
    public void Add<TResponse>(int responseId, bool compressed, float timeoutSeconds, Action<TResponse?> onResponse)
        where TResponse : class, IMessage<TResponse>, new()
    {
        if (!_byId.TryGetValue(responseId, out var id))
        {
            id = new ResponseId(typeof(TResponse), compressed);
            id.Handler = compressed
                ? new CompressedMsgHandler<TResponse>(responseId, Parsers<TResponse>.Parser, m => Answer(responseId, m))
                : new CommonMsgHandler<TResponse>(responseId, Parsers<TResponse>.Parser, m => Answer(responseId, m));
            _byId.Add(responseId, id);
            _decoder.RegisterMessageHandler(id.Handler);
        }
        else if (id.Type != typeof(TResponse) || id.Compressed != compressed)
        {
            throw new ArgumentException(
                $"Responses {responseId} are awaited as {(id.Compressed ? "compressed " : "")}{id.Type.Name}, not as {(compressed ? "compressed " : "")}{typeof(TResponse).Name}.",
                nameof(responseId));
        }
        id.Pending.Enqueue(new Pending(Time.RealtimeSinceStartupAsDouble + timeoutSeconds, m => onResponse(m as TResponse)));
    }

    /// <summary>Ends the requests whose time is up, oldest first.</summary>
    public void Update()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        foreach (var (responseId, id) in _byId)
        {
            // A response answers the oldest request of its id, so a later request never ends before an earlier one.
            while (id.Pending.TryPeek(out var first) && first.Deadline <= now)
            {
                _ending.Add((id.Pending.Dequeue(), responseId));
            }
        }
        EndTaken("no response in time");
    }

    /// <summary>Ends every waiting request without a response: none can come over a connection that is gone.</summary>
    public void FailAll(string why)
    {
        foreach (var (responseId, id) in _byId)
        {
            while (id.Pending.TryDequeue(out var pending))
            {
                _ending.Add((pending, responseId));
            }
        }
        EndTaken(why);
    }

    /// <summary>Forgets the handlers; the decoder they were registered with is being disposed.</summary>
    public void Dispose()
    {
        foreach (var id in _byId.Values)
        {
            (id.Handler as IDisposable)?.Dispose();
        }
        _byId.Clear();
    }

    private void Answer(int responseId, IMessage? message)
    {
        if (_byId.TryGetValue(responseId, out var id) && id.Pending.TryDequeue(out var pending))
        {
            pending.Complete(message);
        }
    }

    // Callbacks run after the requests were taken out: one that sends a new request changes what was being walked.
    private void EndTaken(string why)
    {
        if (_ending.Count == 0)
        {
            return;
        }
        var ending = _ending.ToArray();
        _ending.Clear();
        foreach (var (pending, responseId) in ending)
        {
            GameLogger.Warning($"Request for response {responseId} ended without one: {why}");
            try
            {
                pending.Complete(null);
            }
            catch (Exception e)
            {
                GameLogger.Error($"Response callback of {responseId} failed: {e}");
            }
        }
    }

    private sealed class ResponseId(Type type, bool compressed)
    {
        public Type Type { get; } = type;

        public bool Compressed { get; } = compressed;

        public IMsgHandler Handler { get; set; } = null!;

        public Queue<Pending> Pending { get; } = new();
    }

    private readonly record struct Pending(double Deadline, Action<IMessage?> Complete);

    private static class Parsers<T> where T : class, IMessage<T>, new()
    {
        public static readonly MessageParser<T> Parser = new(() => new T());
    }
}

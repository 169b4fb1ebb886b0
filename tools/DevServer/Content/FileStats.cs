namespace DevServer.Content;

/// <summary>What the server sent for one file, read by tests through GET /_stats.</summary>
public sealed class FileStats
{
    private long _bytesSent;
    private int _requests;

    public int Requests => _requests;

    public long BytesSent => Interlocked.Read(ref _bytesSent);

    /// <summary>The Range headers received, in order.</summary>
    public List<string> Ranges { get; } = [];

    public void CountRequest(string? range)
    {
        Interlocked.Increment(ref _requests);
        if (range != null)
        {
            lock (Ranges)
            {
                Ranges.Add(range);
            }
        }
    }

    public void CountBytes(long bytes) => Interlocked.Add(ref _bytesSent, bytes);
}

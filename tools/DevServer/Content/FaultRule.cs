namespace DevServer.Content;

/// <summary>
/// A fault injected into the answers for one file ("*" for every file), set by tests through POST /_faults.
/// </summary>
public sealed class FaultRule
{
    private int _failed;

    /// <summary>File path below the content root, or "*".</summary>
    public string Path { get; set; } = "*";

    /// <summary>Answer the first N requests with <see cref="Status"/>; 0 with a status means every request.</summary>
    public int FailFirst { get; set; }

    /// <summary>HTTP status of failed requests (500, 404, ...); 0 for none.</summary>
    public int Status { get; set; }

    /// <summary>Send only the first N bytes of the file, with a Content-Length saying so (a short but complete answer).</summary>
    public long TruncateAt { get; set; } = -1;

    /// <summary>Reset the connection after N bytes of the file (a transfer cut short).</summary>
    public long AbortAfter { get; set; } = -1;

    /// <summary>Stop sending after N bytes of the file until the faults are cleared or the client goes away.</summary>
    public long StallAfter { get; set; } = -1;

    /// <summary>Flip the bytes of the file's middle part on the way out.</summary>
    public bool Corrupt { get; set; }

    /// <summary>Pace the body to this many bytes per second; 0 for full speed.</summary>
    public long BytesPerSecond { get; set; }

    public bool Matches(string path) => Path == "*" || string.Equals(Path, path, StringComparison.Ordinal);

    /// <summary>Whether this request gets <see cref="Status"/> instead of the file.</summary>
    public bool TakeFailure()
    {
        if (Status == 0)
        {
            return false;
        }
        return FailFirst == 0 || Interlocked.Increment(ref _failed) <= FailFirst;
    }
}

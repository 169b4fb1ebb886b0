namespace Engine.Assets.Download;

/// <summary>
/// The receiving rate of one transfer attempt, judged from the main thread: when a whole window passes with fewer
/// bytes than the floor asks for, the attempt is cancelled and marked too slow.
/// </summary>
internal sealed class TransferWatch : IDisposable
{
    private readonly CancellationTokenSource _cancel;
    private readonly Lock _gate = new();
    private bool _disposed;
    private long _received;
    private double _windowStart = double.NaN;
    private long _windowReceived;
    private volatile bool _tooSlow;

    public TransferWatch(CancellationToken download)
    {
        _cancel = CancellationTokenSource.CreateLinkedTokenSource(download);
    }

    /// <summary>Cancelled when the download is, or when the transfer is too slow.</summary>
    public CancellationToken Token => _cancel.Token;

    public bool TooSlow => _tooSlow;

    /// <summary>Worker side: bytes received (restarts report negative deltas, which do not count as received).</summary>
    public void Received(long delta)
    {
        if (delta > 0)
        {
            Interlocked.Add(ref _received, delta);
        }
    }

    /// <summary>Main-thread side, once per frame: cancels the transfer once a whole window went by below the floor.</summary>
    public void Check(double now, double windowSeconds, long minBytesPerSecond)
    {
        if (TooSlow)
        {
            return;
        }
        var received = Interlocked.Read(ref _received);
        if (double.IsNaN(_windowStart))
        {
            (_windowStart, _windowReceived) = (now, received);
            return;
        }
        if (now - _windowStart < windowSeconds)
        {
            return;
        }
        if (received - _windowReceived < minBytesPerSecond * windowSeconds)
        {
            _tooSlow = true;
            // The worker may be done with this try and disposing the watch meanwhile.
            lock (_gate)
            {
                if (!_disposed)
                {
                    _cancel.Cancel();
                }
            }
            return;
        }
        (_windowStart, _windowReceived) = (now, received);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _cancel.Dispose();
        }
    }
}

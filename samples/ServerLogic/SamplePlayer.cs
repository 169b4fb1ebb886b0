namespace ServerLogic;

/// <summary>What the sample server keeps per connection.</summary>
public sealed class SamplePlayer
{
    private int _noticeIndex;

    public long PlayerId { get; set; }

    public string Nickname { get; set; } = "";

    /// <summary>Red-dot kinds not yet seen by this player; lock it to use it.</summary>
    public HashSet<int> RedDots { get; } = [];

    /// <summary>Running number for chat notices of this connection, so clients can check order.</summary>
    public int NextNoticeIndex() => Interlocked.Increment(ref _noticeIndex) - 1;
}

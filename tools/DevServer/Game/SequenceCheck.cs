namespace DevServer.Game;

/// <summary>
/// The client's sequence numbers on one connection: the first is 1, each next one is the previous plus one,
/// and 65535 is followed by 0. A wrong number counts once; checking goes on from it.
/// </summary>
public sealed class SequenceCheck
{
    private ushort _expected = 1;

    /// <summary>True when <paramref name="seq"/> is the expected number.</summary>
    public bool Accept(ushort seq)
    {
        var ok = seq == _expected;
        _expected = unchecked((ushort)(seq + 1));
        return ok;
    }
}

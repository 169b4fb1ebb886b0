/*
 * Counts seconds from its own construction, using a Stopwatch started then.
 */
using System.Diagnostics;

namespace Engine.Core;

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

/*
 * Measures seconds since its own construction with a monotonic Stopwatch.
 */
using System.Diagnostics;

namespace Engine.Core.Loop;

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}

using System.Diagnostics;
using Engine.Core;

namespace TestSupport;

/// <summary>Frame stepping for tests whose events come from real I/O (sockets, HTTP).</summary>
public static class HostRun
{
    /// <summary>
    /// Steps frames (manual clock, 1/60 s each) until <paramref name="condition"/> holds or
    /// <paramref name="seconds"/> of real time have passed; true if it held. The real-time bound
    /// only keeps a broken test from hanging; nothing is asserted on elapsed time.
    /// </summary>
    public static bool UntilReal(GameHost host, Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            host.Step(1f / 60f);
            // Give the I/O threads the core between frames; this is not a wait for a result.
            Thread.Yield();
        }
        return true;
    }
}

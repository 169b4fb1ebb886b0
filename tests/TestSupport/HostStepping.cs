using System.Diagnostics;
using Engine.Core.Loop;

namespace TestSupport;

/// <summary>
/// Steps a manual-clock host frame by frame until a condition holds, for tests whose work finishes on
/// worker threads (real files, real HTTP): frames keep coming, bounded by a wall-clock limit.
/// </summary>
public static class HostStepping
{
    public static bool StepUntil(this GameHost host, Func<bool> condition, double timeoutSeconds = 30, float dt = 1f / 60f)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
            {
                return false;
            }
            host.Step(dt);
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Steps until the condition holds or fails the test naming what was awaited.</summary>
    public static void StepUntilOrFail(this GameHost host, Func<bool> condition, string what, double timeoutSeconds = 30, float dt = 1f / 60f)
    {
        if (!host.StepUntil(condition, timeoutSeconds, dt))
        {
            throw new TimeoutException($"Timed out after {timeoutSeconds} s waiting for {what}.");
        }
    }
}

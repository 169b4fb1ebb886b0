using System.Runtime.InteropServices;

namespace Benchmarks.Render;

/// <summary>
/// CPU time of the calling thread (Linux CLOCK_THREAD_CPUTIME_ID): what the main thread spends on a frame, which a
/// software rasteriser's own threads and waits for the GPU do not hide.
/// </summary>
public static class ThreadCpuClock
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Seconds of CPU time the calling thread has used.</summary>
    public static double Now()
    {
        if (ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) != 0)
        {
            throw new InvalidOperationException($"clock_gettime failed: errno {Marshal.GetLastPInvokeError()}");
        }
        return t.Seconds + t.Nanoseconds * 1e-9;
    }

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}

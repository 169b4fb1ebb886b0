namespace Engine.Core.Loop;

/// <summary>
/// The one place the real-time frame loop gives the processor away: the rest of a frame's time budget, or a
/// short wait while the window is in the background. The engine bans Thread.Sleep everywhere else.
/// </summary>
public static class FramePacer
{
    /// <summary>Lets <paramref name="time"/> pass on the calling (main) thread.</summary>
    public static void Wait(TimeSpan time)
    {
#pragma warning disable RS0030 // Pacing a real-time loop is what a sleep is for; nothing waits on work here.
        Thread.Sleep(time);
#pragma warning restore RS0030
    }
}

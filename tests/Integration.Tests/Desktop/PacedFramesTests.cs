using Engine.Core.Loop;
using Engine.Core.Platform;
using Game.Desktop;

namespace Integration.Tests.Desktop;

/// <summary>--frames N runs N real frames paced to the frame rate, not N frames as fast as the machine goes, nor faster than the rate.</summary>
public sealed class PacedFramesTests
{
    private const int FRAMES = 61;

    [Fact]
    public void Frames_are_paced_to_the_target_frame_rate_and_stop_at_the_count()
    {
        var options = DesktopOptions.Parse(["--headless", "--frames", FRAMES.ToString()], out var error);
        Assert.True(options != null, error);
        var startup = new FrameRecorder();

        Assert.Equal(DesktopRunner.EXIT_OK, DesktopRunner.Run(options!, startup));

        Assert.Equal(FRAMES, startup.Times.Count);
        // A lower bound only: frames start on the rate's schedule, so two starts are the frame time apart per
        // frame between them, less the millisecond a sleep may wake early and however late the marker saw the
        // earlier start (5 ms in all; a loop that ran even 0.2 ms a frame fast would be 12 ms short over a second).
        // Counted from the second frame: the first one's start is seen late while the code before the marker runs
        // for the first time.
        var elapsed = startup.Times[^1] - startup.Times[1];
        Assert.True(elapsed >= (FRAMES - 2) / (double)FrameRecorder.RATE - 0.005, $"{FRAMES - 2} frame times took {elapsed:0.0000} s");
    }

    private sealed class FrameRecorder : IDesktopStartup
    {
        public const int RATE = 60;

        public List<double> Times { get; } = [];

        public void Start(DesktopContext context)
        {
            Application.TargetFrameRate = RATE;
            // Timed where a frame starts: how long a frame's own work takes is no part of the pacing.
            context.Host.AddSystem(FramePhase.Input, new StartMarker(Times));
        }
    }

    private sealed class StartMarker(List<double> times) : IFrameSystem
    {
        public void Step() => times.Add(Time.RealtimeSinceStartupAsDouble);
    }
}

using Engine.Core;
using Game.Desktop;

namespace Integration.Tests.Desktop;

/// <summary>--frames N runs N real frames paced to the frame rate, not N frames as fast as the machine goes.</summary>
public sealed class PacedFramesTests
{
    private const int FRAMES = 31;

    [Fact]
    public void Frames_are_paced_to_the_target_frame_rate_and_stop_at_the_count()
    {
        var options = DesktopOptions.Parse(["--headless", "--frames", FRAMES.ToString()], out var error);
        Assert.True(options != null, error);
        var startup = new FrameRecorder();

        Assert.Equal(DesktopRunner.EXIT_OK, DesktopRunner.Run(options!, startup));

        Assert.Equal(FRAMES, startup.Times.Count);
        // A lower bound only: pacing never runs frames closer together than the frame time (less 1 ms of slack).
        var elapsed = startup.Times[^1] - startup.Times[0];
        Assert.True(elapsed >= (FRAMES - 1) * (1.0 / FrameRecorder.RATE - 0.001), $"{FRAMES} frames took {elapsed:0.000} s");
    }

    private sealed class FrameRecorder : IDesktopStartup
    {
        public const int RATE = 60;

        public List<double> Times { get; } = [];

        public void Start(DesktopContext context)
        {
            Application.TargetFrameRate = RATE;
            context.Host.FrameEnded += () => Times.Add(Time.RealtimeSinceStartupAsDouble);
        }
    }
}

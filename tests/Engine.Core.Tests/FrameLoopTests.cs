/*
 * Checks how the host turns clock readings into frame times, fixed ticks and a queue of work for
 * the main thread. Most tests step the fixture's host by an exact number of seconds and read the
 * static Time values afterwards; the clock tests build a host of their own. Because Time is static
 * and is reset by each new host, the tests can change its scale or fixed step without putting it
 * back.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Engine.Core.Tests;

public sealed class FrameLoopTests : HostFixture
{
    [Fact]
    public void Time_scale_scales_delta_and_game_time_but_not_real_time()
    {
        Host.Step(0.5f);
        Time.TimeScale = 0;
        Host.Step(0.5f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.5f, Time.UnscaledDeltaTime);

        Time.TimeScale = 2;
        Host.Step(0.25f);

        // The scale applies frame by frame: game time is 0.5 + 0 + 0.25 * 2 = 1, while real time
        // is the plain sum 0.5 + 0.5 + 0.25 = 1.25.
        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal(1f, Time.GameTime);
        Assert.Equal(1.25f, Time.RealtimeSinceStartup);
        Assert.Equal(3, Time.FrameCount);

        Time.TimeScale = -1;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Real_time_is_read_from_the_clock_when_asked_while_frame_times_stay_sampled()
    {
        Host.Step(1f);
        // Long work inside a frame (a module load) moves the clock before the frame ends.
        ((ManualClock)Host.Clock).Advance(2.5);

        Assert.Equal(3.5f, Time.RealtimeSinceStartup);
        Assert.Equal(3.5, Time.RealtimeSinceStartupAsDouble);
        Assert.Equal((1f, 1f), (Time.GameTime, Time.UnscaledDeltaTime));
    }

    [Fact]
    public void On_a_frame_step_clock_every_frame_lasts_one_step_however_long_it_really_took()
    {
        var clock = new FrameStepClock(0.25);
        using var host = new GameHost(clock: clock);

        host.RunFrame();
        host.RunFrame();
        host.RunFrame();

        // After three frames game time has advanced two steps, 0.5, while the clock itself stands
        // at three, 0.75.
        Assert.Equal((0.5f, 0.25f), (Time.GameTime, Time.UnscaledDeltaTime));
        Assert.Equal(0.75, Time.RealtimeSinceStartupAsDouble);
    }

    [Fact]
    public void A_new_host_resets_time()
    {
        Time.TimeScale = 3;
        Host.Step();

        using var next = new GameHost();

        Assert.Equal((0, 1f, 0f), (Time.FrameCount, Time.TimeScale, Time.GameTime));
        // Creating a host disposes the one before it, so two are not live together.
        Assert.True(Host.IsDisposed);
    }

    [Fact]
    public void Fixed_ticks_run_once_per_fixed_step_of_scaled_time()
    {
        var ticks = 0;
        var obj = new SceneObject("f");
        obj.AddComponent<Ticker>().OnTick = () => ticks++;
        Time.FixedDeltaTime = 0.125f;
        // Fixed ticks reach a component once it has started.
        Host.Step(0);

        // 0.4375 seconds hold three steps of 0.125 and leave 0.0625 over. The leftover is carried,
        // so the next 0.0625 completes the fourth tick. These fractions are exact in binary, so
        // rounding cannot shift a tick.
        Host.Step(0.375f + 0.0625f);
        Assert.Equal(3, ticks);
        Host.Step(0.0625f);
        Assert.Equal(4, ticks);
        Time.TimeScale = 0;
        Host.Step(1f);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public async Task Work_posted_from_other_threads_runs_on_the_main_thread_at_the_next_frame()
    {
        var ranOn = new List<int>();
        await Task.Run(() => Host.MainThread.Post(() =>
        {
            ranOn.Add(Environment.CurrentManagedThreadId);
            // Posted while draining: waits for the frame after.
            Host.MainThread.Post(() => ranOn.Add(-1));
        }));
        // Queued behind the first item; its exception ends up in the log as an error and does not
        // escape from Step.
        Host.MainThread.Post(() => throw new InvalidOperationException("bad work"));
        Assert.Empty(ranOn);

        Host.Step();
        // Read beside Step because the test may resume on a different thread after the await.
        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([main], ranOn);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad work"));

        Host.Step();
        Assert.Equal([main, -1], ranOn);
    }

    [Fact]
    public void Stepping_a_real_clock_host_is_refused()
    {
        using var real = new GameHost(clock: new RealClock());

        Assert.Throws<InvalidOperationException>(() => real.Step());
    }

    private sealed class Ticker : Component
    {
        public Action? OnTick { get; set; }

        protected override void OnFixedUpdate() => OnTick?.Invoke();
    }
}

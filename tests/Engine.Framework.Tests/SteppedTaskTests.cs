/*
 * Checks the stepped tasks that the singleton host runs as coroutines. StartCoroutine runs a task
 * at once up to its first wait, and each Host.Step then gives the waiting tasks one chance to go
 * on, in the order they were started. The tests build tasks from the small iterators at the end of
 * the class, which log as they advance, and compare that log after an exact number of frames. Time
 * passes only by the amounts given to Step and RunFrames, so waits in seconds can be checked to
 * the frame.
 */
using System.Collections;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;

namespace Engine.Framework.Tests;

public sealed class SteppedTaskTests : FrameworkFixture
{
    private readonly List<string> _log = [];

    /// <summary>
    /// An operation finished by hand, so the test decides in which frame the waiting task may go
    /// on.
    /// </summary>
    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1 : 0;
    }

    private sealed class Owner : Component;

    [Fact]
    public void Runs_at_once_to_its_first_wait_then_resumes_once_per_frame()
    {
        var task = SingletonHost.StartCoroutine(CoFrames(3));
        Assert.Equal(["f1"], _log);

        Host.Step();
        Host.Step();
        Assert.Equal(["f1", "f2", "f3"], _log);
        Assert.True(task.IsRunning);

        // After f3 the iterator is still parked on its last yield; it takes one more step to leave
        // the loop and finish.
        Host.Step();
        Assert.True(task.IsDone);
        Assert.Equal(0, SingletonHost.RunningTaskCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_ones()
    {
        Time.TimeScale = 0;
        var scaled = SingletonHost.StartCoroutine(CoWait(new WaitForSeconds(0.5f), "scaled"));
        var real = SingletonHost.StartCoroutine(CoWait(new WaitForSecondsRealtime(0.5f), "real"));

        // One real second passes in four frames, which is enough for the real-time wait of 0.5,
        // while the scaled clock stays at zero.
        Host.RunFrames(4, 0.25f);
        Assert.Equal(["real"], _log);
        Assert.True(scaled.IsRunning);
        Assert.True(real.IsDone);

        Time.TimeScale = 2;
        // At scale 2 each step of 0.125 counts as 0.25, so the wait of 0.5 ends on the second step
        // and not the first.
        Host.Step(0.125f);
        Assert.True(scaled.IsRunning);
        Host.Step(0.125f);
        Assert.Equal(["real", "scaled"], _log);
    }

    /// <summary>
    /// 0.5 / 0.25 gives 2 frames. Sixty additions of 1/60 need not sum to exactly 1 in floating
    /// point, yet the wait must not slip to frame 61. Zero seconds still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0f, 0.1f, 1)]
    public void Scaled_wait_resumes_in_the_frame_its_seconds_have_passed(float seconds, float dt, int frames)
    {
        var task = SingletonHost.StartCoroutine(CoWait(new WaitForSeconds(seconds), "done"));

        Host.RunFrames(frames - 1, dt);
        Assert.True(task.IsRunning);
        Host.Step(dt);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void One_wait_object_can_be_shared_and_yielded_again()
    {
        var wait = new WaitForSeconds(0.5f);
        SingletonHost.StartCoroutine(CoRepeat(wait, "a"));
        Host.RunFrames(1, 0.25f);
        // Starts one frame after "a" on the same wait object. Elapsed time must be kept per task:
        // "a" resumes in frames 2 and 4, "b" in frames 3 and 5.
        SingletonHost.StartCoroutine(CoRepeat(wait, "b"));

        Host.RunFrames(4, 0.25f);

        Assert.Equal(["a", "b", "a", "b"], _log);
    }

    [Fact]
    public void Nested_tasks_run_inline_and_the_caller_resumes_in_the_frame_they_end()
    {
        SingletonHost.StartCoroutine(CoOuter());
        Assert.Equal(["outer", "f1"], _log);

        Host.Step();
        Assert.Equal(["outer", "f1", "f2", "outer-after"], _log);
    }

    [Fact]
    public void Stopping_a_task_stops_its_nested_task_and_runs_their_finally_blocks()
    {
        // Three levels deep, with the frame counter innermost, so the stop has to pass through
        // both guarded iterators.
        var task = SingletonHost.StartCoroutine(CoGuarded("outer", CoGuarded("inner", CoFrames(10))));
        Host.Step();

        SingletonHost.StopCoroutine(task);
        Host.RunFrames(3);

        // The finally blocks run from the inside out, as they would if an exception unwound nested
        // calls.
        Assert.Equal(["f1", "f2", "inner-finally", "outer-finally"], _log);
        Assert.True(task.IsDone);
        // Stopping a finished task or null is allowed and does nothing.
        SingletonHost.StopCoroutine(task);
        SingletonHost.StopCoroutine(null);
    }

    [Fact]
    public void A_task_can_stop_itself_and_others_while_running()
    {
        CoroutineHandle? self = null;
        var other = SingletonHost.StartCoroutine(CoFrames(10));
        // The handle is passed as a delegate because it is not assigned until StartCoroutine
        // returns; the task asks for it only after its first yield.
        self = SingletonHost.StartCoroutine(CoStopper(() => self!, other));
        _log.Clear();

        Host.Step();

        // A stop takes effect at the task's next yield: the rest of the current step still runs.
        Assert.Equal(["f2", "stopping", "rest-of-step"], _log);
        Assert.True(self.IsDone);
        Assert.True(other.IsDone);
        // Neither task may log again, so the count stays at the three entries above.
        Host.Step();
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void Waits_for_an_operation_and_for_another_task()
    {
        var operation = new Operation();
        // Logs f1 at once and f2 in the first frame, then ends in the second, which lets its
        // waiter go on within the three frames run below.
        var worker = SingletonHost.StartCoroutine(CoFrames(2));
        SingletonHost.StartCoroutine(CoWait(operation, "op"));
        SingletonHost.StartCoroutine(CoWait(worker, "worker"));
        SingletonHost.StartCoroutine(CoWait(new WaitUntil(() => operation.IsDone), "until"));

        Host.RunFrames(3);
        Assert.Equal(["f1", "f2", "worker"], _log);

        operation.IsDone = true;
        Host.Step();
        // Both waits see the flag in the same frame, and the tasks resume in the order they were
        // started.
        Assert.Equal(["f1", "f2", "worker", "op", "until"], _log);
    }

    [Fact]
    public void A_failing_task_is_logged_and_ends_without_harming_the_others()
    {
        // Started first, so it throws ahead of the good task in the same pass.
        var bad = SingletonHost.StartCoroutine(CoFailing());
        var good = SingletonHost.StartCoroutine(CoFrames(3));

        Host.RunFrames(2);

        Assert.True(bad.IsDone);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("CoFailing") && e.Message.Contains("broken"));
        Assert.Equal(["f1", "f2", "f3"], _log);
        Assert.True(good.IsRunning);
    }

    [Fact]
    public void A_task_owned_by_a_component_stops_when_its_object_is_deactivated()
    {
        var obj = new SceneObject("owner");
        var owner = obj.AddComponent<Owner>();
        var task = SingletonHost.StartCoroutine(CoFrames(10), owner);
        Host.Step();

        obj.SetActive(false);
        Host.Step();

        Assert.True(task.IsDone);
        // f3 is missing, so the task was stopped before it could take a step in the frame after
        // the deactivation.
        Assert.Equal(["f1", "f2"], _log);
    }

    [Fact]
    public void Tasks_started_during_the_pass_get_their_next_step_in_the_next_frame()
    {
        SingletonHost.StartCoroutine(CoSpawner());
        Host.Step();
        // The new task's first step runs inside StartCoroutine; f2 would appear here as well if
        // the current pass also picked it up.
        Assert.Equal(["spawn", "f1"], _log);

        Host.Step();
        Assert.Equal(["spawn", "f1", "f2"], _log);
    }

    /// <summary>
    /// Logs its first entry on starting and ends in the frame after its last one, so it lasts as
    /// many frames as its count. With a count of 0 it ends at once.
    /// </summary>
    private IEnumerator CoFrames(int count)
    {
        for (var i = 1; i <= count; i++)
        {
            _log.Add("f" + i);
            yield return null;
        }
    }

    private IEnumerator CoWait(object wait, string name)
    {
        yield return wait;
        _log.Add(name);
    }

    private IEnumerator CoRepeat(object wait, string name)
    {
        while (true)
        {
            yield return wait;
            _log.Add(name);
        }
    }

    private IEnumerator CoOuter()
    {
        _log.Add("outer");
        yield return CoFrames(1);
        // An empty nested task costs no frame, so the entries below are logged in the same step in
        // which the first nested task ended.
        yield return CoFrames(0);
        _log.Add("f2");
        _log.Add("outer-after");
    }

    private IEnumerator CoGuarded(string name, IEnumerator inner)
    {
        try
        {
            yield return inner;
        }
        finally
        {
            _log.Add(name + "-finally");
        }
    }

    private IEnumerator CoStopper(Func<CoroutineHandle> self, CoroutineHandle other)
    {
        // Waits a frame so that the caller has received this task's handle before it is asked for.
        yield return null;
        _log.Add("stopping");
        SingletonHost.StopCoroutine(other);
        SingletonHost.StopCoroutine(self());
        _log.Add("rest-of-step");
        // The stop requested above takes hold here, so the entry after this yield must not appear.
        yield return null;
        _log.Add("never");
    }

    private IEnumerator CoFailing()
    {
        // Puts the exception in a later frame, so it arises during the host's pass and not inside
        // StartCoroutine.
        yield return null;
        throw new InvalidOperationException("broken");
    }

    private IEnumerator CoSpawner()
    {
        yield return null;
        _log.Add("spawn");
        SingletonHost.StartCoroutine(CoFrames(5));
    }
}

/*
 * Pins down how the operation scheduler spreads work over frames and how the package manager
 * resets with a new host. Operations made for the test advance a manual slice clock by 10 ms per
 * update and log their steps, so the number of steps in a frame follows from the time slice alone.
 * The scheduler starts an operation as soon as it is handed over, and updates it when the host
 * steps. Manager and scheduler are static, so each test initialises them and destroys them
 * afterwards.
 */
using Engine.Assets.Operations;
using Engine.Core.Loop;

namespace Engine.Assets.Tests;

public sealed class SchedulerTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// Moves just when an operation advances it, so the real speed of the machine cannot change how
    /// many steps fit in a slice.
    /// </summary>
    private readonly ManualClock _sliceClock = new();

    public SchedulerTests()
    {
        AssetPackageManager.Initialize(_host);
        // Has to follow Initialize, which provides the scheduler that belongs to this host.
        AssetPackageManager.Scheduler.SliceClock = _sliceClock;
    }

    public void Dispose()
    {
        AssetPackageManager.Destroy();
        _host.Dispose();
    }

    /// <summary>Each update takes 10 ms of the scheduler's slice clock.</summary>
    private sealed class BusyOperation(int steps, List<string> trace, string name, ManualClock clock) : AsyncOperationBase
    {
        private int _left = steps;

        protected override void OnStart() => trace.Add($"{name}:start");

        protected override void OnUpdate()
        {
            // The time is charged inside the update, so the scheduler sees the cost after the
            // step: a slice of 30 ms is used up by three steps.
            clock.Advance(0.010);
            trace.Add(name);
            // The operation ends in its last update, so one with two steps logs its start and two
            // updates.
            if (--_left == 0)
            {
                Finish(true);
            }
        }
    }

    [Fact]
    public void Start_runs_once_update_every_frame_within_the_time_slice()
    {
        AssetPackageManager.SetOperationTimeSlice(30);
        var trace = new List<string>();
        // Eight operations of two steps make sixteen updates, far more than one frame's slice
        // holds.
        var ops = Enumerable.Range(0, 8).Select(i => new BusyOperation(2, trace, $"op{i}", _sliceClock)).ToArray();
        var completed = 0;
        foreach (var op in ops)
        {
            op.Completed += _ => completed++;
            AssetPackageManager.StartOperation(op);
            AssetPackageManager.StartOperation(op);     // a second start is ignored
        }
        // No frame has run yet, so the starts happened inside StartOperation, once each despite
        // the second call.
        Assert.Equal(8, trace.Count(t => t.EndsWith(":start")));

        _host.Step();
        var firstFrame = trace.Count(t => !t.Contains(':'));
        // 10 ms per step against a 30 ms slice: the slice is spent after the third step.
        Assert.Equal(3, firstFrame);
        Assert.True(AssetPackageManager.Scheduler.IsBusy);

        // Thirteen updates are left after the first frame; at three per frame they need five
        // frames, so twenty leave ample room.
        _host.RunFrames(20);
        Assert.Equal(8, completed);
        Assert.All(ops, op => Assert.Equal(OperationStatus.Succeeded, op.Status));
        // Round robin: every operation got its first step before any got its second.
        var updates = trace.Where(t => !t.Contains(':')).ToList();
        Assert.Equal(8, updates.Take(8).Distinct().Count());
    }

    [Fact]
    public void Operations_started_by_a_completion_take_their_steps_in_the_same_frame_while_the_slice_lasts()
    {
        AssetPackageManager.SetOperationTimeSlice(30);
        var trace = new List<string>();
        // A chain of five one-step operations, each started by the completion of the one before.
        void Chain(int i)
        {
            var op = new BusyOperation(1, trace, $"op{i}", _sliceClock);
            if (i < 4)
            {
                // The next link starts from inside a completion, while the scheduler is still in
                // the middle of its frame.
                op.Completed += _ => Chain(i + 1);
            }
            AssetPackageManager.StartOperation(op);
        }
        Chain(0);

        _host.Step();
        // 10 ms per step against a 30 ms slice: three links in the first frame, the rest in the next.
        Assert.Equal(["op0", "op1", "op2"], trace.Where(t => !t.Contains(':')));
        Assert.True(AssetPackageManager.Scheduler.IsBusy);
        _host.Step();
        Assert.Equal(["op0", "op1", "op2", "op3", "op4"], trace.Where(t => !t.Contains(':')));
        Assert.Equal(0, AssetPackageManager.Scheduler.RunningCount);
    }

    [Fact]
    public void A_chain_of_operations_that_end_at_once_is_cut_into_frames_and_each_operation_steps_once_per_frame()
    {
        // With a slice of zero, something other than elapsed time has to end the frame, although
        // each completion supplies a new operation.
        AssetPackageManager.SetOperationTimeSlice(0);
        var starts = 0;
        void Again()
        {
            starts++;
            var op = new BusyOperation(1, [], "retry", _sliceClock);
            op.Completed += _ => Again();
            AssetPackageManager.StartOperation(op);
        }
        // Counts the first start before any frame has run, which explains the minus one below.
        Again();
        var slowSteps = new List<string>();
        AssetPackageManager.StartOperation(new BusyOperation(3, slowSteps, "slow", _sliceClock));

        _host.Step();
        var afterOne = starts;
        _host.Step();

        // Without a slice the frame still ends: the endless chain goes on in the next frame, by as many links.
        Assert.InRange(afterOne, 3, 100);
        // With k links per frame, starts is 1 + k after one frame and 1 + 2k after two, which is
        // twice the first value less one: for k = 4, 5 and then 9.
        Assert.Equal(afterOne * 2 - 1, starts);
        // Two updates after two frames: the repeated passes that serve the chain must not step a
        // waiting operation again in the same frame.
        Assert.Equal(["slow:start", "slow", "slow"], slowSteps);
    }

    [Fact]
    public void Completion_subscribed_after_the_end_is_called_at_once()
    {
        var op = new BusyOperation(1, [], "x", _sliceClock);
        AssetPackageManager.StartOperation(op);
        _host.Step();
        var called = false;
        op.Completed += _ => called = true;
        Assert.True(called);
    }

    [Fact]
    public void A_new_host_starts_with_no_packages_and_the_manager_uninitialised()
    {
        // Changes a setting away from its default, so the assertion below can tell a reset from a
        // value that was merely left alone.
        AssetPackageManager.SetFileCacheEnabled(false);
        AssetPackageManager.SetDefaultPackage(AssetPackageManager.CreatePackage("DefaultPackage"));
        var trace = new List<string>();
        AssetPackageManager.StartOperation(new BusyOperation(5, trace, "old", _sliceClock));

        // Constructing a host is enough to reset the static manager; no Destroy is called here.
        using var next = new GameHost();

        Assert.False(AssetPackageManager.IsInitialized);
        Assert.Null(AssetPackageManager.DefaultPackage);
        Assert.Empty(AssetPackageManager.Packages);
        Assert.True(AssetPackageManager.Settings.FileCacheEnabled);
        Assert.Throws<InvalidOperationException>(() => AssetPackageManager.CreatePackage("DefaultPackage"));
        AssetPackageManager.Initialize(next);
        Assert.Equal(0, AssetPackageManager.Scheduler.RunningCount);
        // The operation started under the old host must not carry over: its log holds the start
        // and no update.
        next.Step();
        Assert.Equal(["old:start"], trace);
    }
}

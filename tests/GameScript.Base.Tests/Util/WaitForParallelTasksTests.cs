/*
 * Checks WaitForParallelTasks, which runs a batch of coroutines on SingletonHost and reports the
 * finished share as Progress. Each test steps its own GameHost by hand, and CoUntilFrame tasks end
 * at a chosen frame, so progress can be predicted exactly.
 */
using System.Collections;
using Engine.Core.Loop;
using Engine.Framework.Singletons;
using Game.BaseSystem.Utils;

namespace GameScript.Base.Tests.Util;

public sealed class WaitForParallelTasksTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// Runs after the host field is created, and before a test starts any task.
    /// </summary>
    public WaitForParallelTasksTests() => SingletonHost.Initialize();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_empty_batch_is_complete_at_once_and_starts_nothing()
    {
        using var empty = new WaitForParallelTasks([]);
        using var none = new WaitForParallelTasks(null);

        Assert.Equal(1f, empty.Progress);
        Assert.Equal(1f, none.Progress);
        Assert.Equal(0, SingletonHost.RunningTaskCount);
    }

    [Fact]
    public void Progress_moves_in_steps_once_per_frame_and_reaches_one_the_frame_after_the_last_task()
    {
        using var wait = new WaitForParallelTasks([CoUntilFrame(2, "a"), CoUntilFrame(5, "b"), CoUntilFrame(5, "c")]);
        var seen = new List<float>();

        for (var frame = 1; frame <= 7; frame++)
        {
            _host.Step();
            seen.Add(wait.Progress);
        }

        // Task a ends in frame 2 and shows as 1/3 in frame 3; b and c both end in frame 5 and
        // bring it to 1 in frame 6.
        Assert.Equal([0f, 0f, 1f / 3, 1f / 3, 1f / 3, 1f, 1f], seen);
        Assert.Equal(["a", "b", "c"], _log);
        Assert.Equal(0, SingletonHost.RunningTaskCount);
    }

    [Fact]
    public void Reset_stops_the_old_batch_where_it_is_and_restarts_progress()
    {
        using var wait = new WaitForParallelTasks([CoUntilFrame(2, "old-fast"), CoUntilFrame(10, "old-slow")]);
        _host.RunFrames(3);
        Assert.Equal(0.5f, wait.Progress);

        wait.Reset([CoUntilFrame(5, "new")]);
        Assert.Equal(0f, wait.Progress);
        _host.RunFrames(10);

        // The run reaches frame 13, past the 10 at which old-slow would have logged had Reset left
        // it running.
        Assert.Equal(["old-fast", "new"], _log);
        Assert.Equal(1f, wait.Progress);
    }

    [Fact]
    public void Dispose_stops_every_task_and_a_stopped_task_never_counts()
    {
        var wait = new WaitForParallelTasks([CoUntilFrame(3, "a")]);
        _host.Step();

        wait.Dispose();
        _host.RunFrames(5);

        Assert.Empty(_log);
        // A stopped task is not a finished one, so progress stays at 0.
        Assert.Equal(0f, wait.Progress);
        Assert.Equal(0, SingletonHost.RunningTaskCount);
    }

    /// <summary>
    /// Waits one frame per yield and logs its name once the frame count reaches the target; if it
    /// already has, it finishes without waiting.
    /// </summary>
    private IEnumerator CoUntilFrame(int frame, string name)
    {
        while (Time.FrameCount < frame)
        {
            yield return null;
        }
        _log.Add(name);
    }
}

/*
 * Checks the life of singletons under the singleton host: creation, updates by priority, failure,
 * destruction, and replacement of the game host. The test singletons and one endless coroutine
 * write to a shared static log, and tests clear it after the setup so that only the step under
 * test is compared. Frames advance only when a test calls Step, which makes the order of the
 * entries exact.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Framework.Singletons;

namespace Engine.Framework.Tests;

public sealed class SingletonHostTests : FrameworkFixture
{
    /// <summary>
    /// Static because the host creates the singletons itself and they get no reference to the test.
    /// The constructor clears it, since it outlives each test instance.
    /// </summary>
    private static readonly List<string> _log = [];

    /// <summary>
    /// Passing the concrete class as T gives each subclass its own Instance accessor, and its name
    /// in the log.
    /// </summary>
    private abstract class Recorded<T> : SingletonInstance<T>, ISingleton where T : class, ISingleton
    {
        public void OnCreate(object? createParam) => _log.Add(typeof(T).Name + ".create(" + (createParam ?? "none") + ")");

        public virtual void OnUpdate() => _log.Add(typeof(T).Name + ".update");

        public void OnDestroy() => _log.Add(typeof(T).Name + ".destroy");
    }

    private sealed class Low : Recorded<Low>;

    private sealed class High : Recorded<High>;

    private sealed class Faulty : Recorded<Faulty>
    {
        /// <summary>
        /// Throws without logging, so a failed update leaves no entry in the log.
        /// </summary>
        public override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    public SingletonHostTests() => _log.Clear();

    [Fact]
    public void Singletons_update_by_priority_before_stepped_tasks_from_the_frame_after_creation()
    {
        SingletonHost.CreateSingleton<Low>(0, "x");
        SingletonHost.CreateSingleton<High>(10);
        SingletonHost.StartCoroutine(CoEveryFrame());
        // Both OnCreate and the coroutine's first step run inside the calls that start them,
        // before a frame has passed.
        Assert.Equal(["Low.create(x)", "High.create(none)", "task"], _log);
        Assert.Same(SingletonHost.GetSingleton<Low>(), Low.Instance);

        _log.Clear();
        Host.Step();

        // Priority 10 goes before 0 although Low was created first, and the coroutine is stepped
        // after both.
        Assert.Equal(["High.update", "Low.update", "task"], _log);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        // The higher priority makes the failure come first, so Low's entry proves that the pass
        // went on.
        SingletonHost.CreateSingleton<Faulty>(5);
        SingletonHost.CreateSingleton<Low>();
        _log.Clear();

        Host.Step();

        Assert.Equal(["Low.update"], _log);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Faulty update failed"));
    }

    [Fact]
    public void Creating_twice_is_a_programming_error()
    {
        SingletonHost.CreateSingleton<Low>();

        Assert.Throws<InvalidOperationException>(() => SingletonHost.CreateSingleton<Low>());
    }

    [Fact]
    public void Quitting_destroys_in_reverse_update_order_and_releases_the_accessors()
    {
        SingletonHost.CreateSingleton<Low>();
        SingletonHost.CreateSingleton<High>(1);
        _log.Clear();

        Host.Shutdown();

        // High has the higher priority and updates first, so it is destroyed last.
        Assert.Equal(["Low.destroy", "High.destroy"], _log);
        Assert.False(Low.HasInstance);
        Assert.False(High.HasInstance);
        Assert.Throws<InvalidOperationException>(() => Low.Instance);
    }

    [Fact]
    public void Destroying_one_singleton_stops_its_updates()
    {
        SingletonHost.CreateSingleton<Low>();
        Assert.True(SingletonHost.DestroySingleton<Low>());
        // The second call finds nothing to destroy and reports that with false.
        Assert.False(SingletonHost.DestroySingleton<Low>());
        _log.Clear();

        Host.Step();

        Assert.Empty(_log);
        Assert.Null(SingletonHost.GetSingleton<Low>());
    }

    [Fact]
    public void A_new_host_destroys_the_old_singletons_and_stops_the_old_tasks()
    {
        SingletonHost.CreateSingleton<Low>();
        var task = SingletonHost.StartCoroutine(CoEveryFrame());
        _log.Clear();

        using var next = new GameHost();
        SingletonHost.Initialize();
        // If the old singleton or coroutine were still attached, this step would add an update or
        // a "task" entry to the log.
        next.Step();

        Assert.Equal(["Low.destroy"], _log);
        Assert.Equal(0, SingletonHost.SingletonCount);
        Assert.Equal(0, SingletonHost.RunningTaskCount);
        // The accessor was released along with the old singleton, so creating the same type again
        // does not count as a duplicate.
        SingletonHost.CreateSingleton<Low>();
        Assert.True(Low.HasInstance);
        Assert.False(task.IsRunning);
    }

    /// <summary>
    /// Has no end of its own, so it stops only when the host stops it.
    /// </summary>
    private static IEnumerator<object?> CoEveryFrame()
    {
        while (true)
        {
            _log.Add("task");
            yield return null;
        }
    }
}

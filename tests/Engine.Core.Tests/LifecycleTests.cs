/*
 * Pins down the order in which the engine calls a component's hooks, across creation, activation,
 * frames and destruction. Probe components write "object.hook" into one static list, and each test
 * drives the host a frame at a time and compares the whole list, so an extra, missing or misplaced
 * call fails. Separate tests check the order of the frame phases through registered systems, and
 * that an exception in one hook does not stop the others.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Engine.Core.Tests;

public sealed class LifecycleTests : HostFixture
{
    /// <summary>
    /// Static so that probes made inside a hook can reach it too. The constructor empties it, since
    /// xUnit builds a new instance of the class for each test.
    /// </summary>
    private static readonly List<string> _log = [];

    private class Probe : Component
    {
        protected override void OnAwake() => Add("awake");

        protected override void OnEnable() => Add("enable");

        protected override void OnStart() => Add("start");

        protected override void OnUpdate() => Add("update");

        protected override void OnLateUpdate() => Add("late");

        protected override void OnDisable() => Add("disable");

        protected override void OnDestroy() => Add("destroy");

        private void Add(string hook) => _log.Add(Name + "." + hook);
    }

    private sealed class Spawner : Probe
    {
        protected override void OnUpdate()
        {
            base.OnUpdate();
            // Limited to the first frame, so that exactly one object is spawned and the second
            // frame shows only its start and updates.
            if (Time.FrameCount == 1)
            {
                new SceneObject("spawned").AddComponent<Probe>();
            }
        }
    }

    private sealed class Recorder(List<string> log, string name) : IFrameSystem
    {
        public void Step() => log.Add(name);
    }

    public LifecycleTests() => _log.Clear();

    [Fact]
    public void Created_then_enabled_at_once_started_before_the_first_update_and_late_after_every_update()
    {
        var a = new SceneObject("a");
        a.AddComponent<Probe>();
        var b = new SceneObject("b");
        b.AddComponent<Probe>();
        // Awake and enable run inside AddComponent, before any frame; start waits for the first
        // step.
        Assert.Equal(["a.awake", "a.enable", "b.awake", "b.enable"], _log);

        _log.Clear();
        Host.Step();
        Host.Step();

        Assert.Equal(["a.start", "b.start", "a.update", "b.update", "a.late", "b.late", "a.update", "b.update", "a.late", "b.late"], _log);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame()
    {
        new SceneObject("s").AddComponent<Spawner>();
        Host.Step();
        // The spawned object wakes in the middle of the update phase but gets no start, update or
        // late update until the next frame.
        Assert.Equal(["s.awake", "s.enable", "s.start", "s.update", "spawned.awake", "spawned.enable", "s.late"], _log);

        _log.Clear();
        Host.Step();
        Assert.Equal(["spawned.start", "s.update", "spawned.update", "s.late", "spawned.late"], _log);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_activated_and_disable_enable_follow_activity()
    {
        var obj = new SceneObject("o");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        Host.Step();
        // A component added to an inactive object gets no hooks at all, even when a frame passes.
        Assert.Empty(_log);

        obj.SetActive(true);
        Host.Step();
        probe.Enabled = false;
        Host.Step();
        // Re-enabling and then deactivating without a step between gives one enable and one
        // disable. Start is not repeated, because it already ran in the first active frame.
        probe.Enabled = true;
        obj.SetActive(false);

        Assert.Equal(["o.awake", "o.enable", "o.start", "o.update", "o.late", "o.disable", "o.enable", "o.disable"], _log);
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_children_first()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Probe>();
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<Probe>();
        Host.Step();
        _log.Clear();

        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Host.Step();

        // Destroy was called between frames, so both objects still get a full update and late
        // update. The child is then disabled and destroyed completely before its parent.
        Assert.Equal(["p.update", "c.update", "p.late", "c.late", "c.disable", "c.destroy", "p.disable", "p.destroy"], _log);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.DoesNotContain(parent, SceneManager.RootObjects);
        Assert.Null(parent.GetComponent<Probe>());

        _log.Clear();
        Host.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void Frame_phases_run_in_their_documented_order()
    {
        var order = new List<string>();
        // Registered in reverse, so the expected order can only come from the phases and not from
        // the order of registration.
        foreach (var phase in Enum.GetValues<FramePhase>().Reverse())
        {
            Host.AddSystem(phase, new Recorder(order, phase.ToString()));
        }

        // A fixed step as long as the frame gives exactly one fixed tick, so phases tied to fixed
        // ticks are recorded once like the rest.
        Time.FixedDeltaTime = 0.5f;
        Host.Step(0.5f);

        Assert.Equal(Enum.GetNames<FramePhase>(), order);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        var bad = new SceneObject("bad");
        bad.AddComponent<Faulty>();
        // Added after the faulty object, so its update shows that the exception did not cut the
        // phase short.
        new SceneObject("good").AddComponent<Probe>();

        Host.Step();

        Assert.Contains("good.update", _log);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnUpdate of bad"));
    }

    private sealed class Faulty : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken");
    }
}

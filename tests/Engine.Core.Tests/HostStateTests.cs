/*
 * Covers state that lives exactly as long as a host: it is built on first use, dropped when the
 * host goes, and refused when there is no host. Small private types stand in as state or touch
 * state during teardown, so the tests can watch creation and disposal. The last test applies the
 * same idea to the engine's static facades, which a new host returns to their starting values.
 */
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;

namespace Engine.Core.Tests;

public sealed class HostStateTests : HostFixture
{
    private sealed class Counter : IDisposable
    {
        public int Value;
        public bool Disposed;

        public void Dispose() => Disposed = true;
    }

    private sealed class CountsOnDestroy : Component
    {
        /// <summary>
        /// Runs while the host is being disposed, and is then the first use of the counter in its
        /// test, so the state has to be buildable even that late.
        /// </summary>
        protected override void OnDestroy() => HostState<Counter>.Value.Value++;
    }

    /// <summary>A state whose disposal reaches another state, first made then.</summary>
    private sealed class ReachesAnother : IDisposable
    {
        /// <summary>
        /// Static so the test can still inspect the counter after the host that owned it is gone.
        /// </summary>
        public static Counter? Reached;

        public void Dispose() => Reached = HostState<Counter>.Value;
    }

    [Fact]
    public void Each_host_builds_its_own_state_and_disposes_it_with_itself()
    {
        // Existing only looks and gives null before first use; Value is what builds the state.
        Assert.Null(HostState<Counter>.Existing);
        HostState<Counter>.Value.Value = 5;
        var first = HostState<Counter>.Value;
        Assert.Same(first, HostState<Counter>.Existing);

        using var next = new GameHost();

        Assert.True(first.Disposed);
        Assert.Null(HostState<Counter>.Existing);
        Assert.Equal(0, HostState<Counter>.Value.Value);
    }

    [Fact]
    public void Without_a_host_the_state_is_refused_with_the_owner_named()
    {
        Host.Dispose();

        var e = Assert.Throws<InvalidOperationException>(() => HostState<Counter>.Value);
        // The message names the class that encloses Counter, which tells the reader whose state
        // was asked for.
        Assert.Contains("HostStateTests needs a running GameHost", e.Message);
        Assert.Null(HostState<Counter>.Existing);
    }

    [Fact]
    public void The_hosts_teardown_still_reaches_states_and_disposes_the_ones_it_made()
    {
        new SceneObject("dies with the host").AddComponent<CountsOnDestroy>();
        Host.Dispose();
        Assert.Empty(Logs.Entries);

        using var next = new GameHost();
        _ = HostState<ReachesAnother>.Value;
        next.Dispose();
        Assert.Empty(Logs.Entries);
        // The counter was made while the other states were being disposed, and it must still be
        // disposed itself.
        Assert.True(ReachesAnother.Reached!.Disposed);
        Assert.Throws<InvalidOperationException>(() => HostState<Counter>.Value);
    }

    [Fact]
    public void A_new_host_starts_with_an_empty_world_and_the_engine_facades_at_their_start_up_values()
    {
        new SceneObject("old");
        Time.TimeScale = 0.5f;
        Host.Step(0.25f);
        Input.SetMouseButton(MouseButton.Left, true);
        Input.BeginTouch(1, System.Numerics.Vector2.One);
        Screen.SetSize(100, 50);
        Screen.SizeChanged += (_, _) => throw new InvalidOperationException("an old listener");
        Host.NotifyFocus(false);
        Application.TargetFrameRate = 5;

        using var next = new GameHost();
        // The listener added above throws when called, so this resize also proves that the new
        // host dropped it.
        Screen.SetSize(300, 200);

        Assert.Empty(SceneManager.RootObjects);
        Assert.Equal((0, 1f, 0f), (Time.FrameCount, Time.TimeScale, Time.RealtimeSinceStartup));
        Assert.Equal((false, 0), (Input.GetMouseButton(MouseButton.Left), Input.TouchCount));
        Assert.Equal((true, 60), (Application.IsFocused, Application.TargetFrameRate));
        Assert.Equal(new Rect(0, 0, 300, 200), Screen.SafeArea);
    }
}

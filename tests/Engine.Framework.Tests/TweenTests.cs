/*
 * Plays tweens through TweenManager, advances the game host by frames of known length, and
 * compares the values written to transforms with ones worked out by hand. The host comes from the
 * base fixture; callbacks append to a shared log, so order and frame numbers can be checked as
 * text. Time moves only when a test steps the host, so nothing here waits on a real clock. The
 * easing theories need no frames and call the curve function directly.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.Framework.Tweens.Nodes;

namespace Engine.Framework.Tests;

public sealed class TweenTests : FrameworkFixture
{
    /// <summary>
    /// xUnit builds a new instance per test, so the log starts empty in each one.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly SceneObject _obj;

    // Built after the fixture's host, so the object lives in that host's world.
    public TweenTests() => _obj = new SceneObject("target");

    /// <summary>
    /// Starts its tween from inside a component update, which differs from playing between frames:
    /// the frame that starts it adds no time to it.
    /// </summary>
    private sealed class PlaysOnFirstUpdate : Component
    {
        public TweenHandle Handle { get; private set; }

        protected override void OnUpdate()
        {
            // Without this guard a new scale tween would start in each later frame and compete
            // with the first.
            if (Time.FrameCount == 1)
            {
                Handle = TweenManager.Play(Tween.Scale(Transform, Vector3.Zero, new Vector3(2), 1f));
            }
        }
    }

    [Fact]
    public void A_tween_played_in_an_update_shows_its_start_that_frame_and_lands_exactly_on_its_end()
    {
        var player = _obj.AddComponent<PlaysOnFirstUpdate>();
        Host.Step(0.25f);
        // An untouched object has scale one, so zero here proves that the start value was already
        // written in the starting frame.
        Assert.Equal(Vector3.Zero, _obj.Transform.LocalScale);

        Host.Step(0.25f);
        // Only this second frame counts: 0.25 s of 1 s, so 2 * 0.25 = 0.5.
        Assert.Equal(new Vector3(0.5f), _obj.Transform.LocalScale);
        // Elapsed time reaches 0.75 s here, so the tween is still playing; the step after it
        // reaches 1 s.
        Host.RunFrames(2, 0.25f);
        Assert.True(player.Handle.IsPlaying);
        Host.Step(0.25f);
        Assert.Equal(new Vector3(2), _obj.Transform.LocalScale);
        Assert.False(player.Handle.IsPlaying);
    }

    [Fact]
    public void A_sequence_passes_left_over_time_on_and_runs_instant_nodes_in_the_same_update()
    {
        // Played outside an update, so the first step counts in full: 0.5 s covers the 0.3 s
        // delay, and the 0.2 s left moves the position to 10 * 0.2 = 2.
        TweenManager.Play(Tween.Sequence(
            Tween.Delay(0.3f),
            Tween.Callback(() => _log.Add("after-delay@" + Time.FrameCount)),
            Tween.Position(_obj.Transform, Vector3.Zero, new Vector3(10, 0, 0), 1f),
            Tween.Callback(() => _log.Add("end@" + Time.FrameCount))));
        Host.Step(0.5f);
        Assert.Equal(["after-delay@1"], _log);
        // 0.2 s of the frame were left after the delay.
        Assert.Equal(2f, _obj.Transform.LocalPosition.X, 4);

        // The move has had 0.7 s after frame 2 and 1.2 s after frame 3. It ends in frame 3,
        // clamped to exactly 10, and the last callback runs in that same frame.
        Host.RunFrames(2, 0.5f);
        Assert.Equal(["after-delay@1", "end@3"], _log);
        Assert.Equal(10f, _obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_parallel_group_ends_with_its_longest_child_and_timers_run_every_update()
    {
        var updates = 0;
        var rect = SceneObject.CreateUI("rect").RectTransform!;
        var handle = TweenManager.Play(Tween.Sequence(
            Tween.Parallel(
                Tween.AnchoredPosition(rect, Vector2.Zero, new Vector2(0, 60), 1f),
                Tween.Timer(0.5f, () => updates++)),
            Tween.Callback(() => _log.Add("done"))));

        Host.RunFrames(3, 0.25f);
        // The timer's action ran at 0.25 s and at 0.5 s, the update that ends it, but not at 0.75
        // s. The longer sibling is then at 60 * 0.75 = 45.
        Assert.Equal(2, updates);
        Assert.Equal(45f, rect.AnchoredPosition.Y, 4);
        Assert.Empty(_log);

        // The group reaches 1 s here, and the callback behind it runs in the same update.
        Host.Step(0.25f);
        Assert.Equal(["done"], _log);
        Assert.Equal(new Vector2(0, 60), rect.AnchoredPosition);
        Assert.False(handle.IsPlaying);
    }

    [Fact]
    public void A_condition_is_evaluated_once_per_update_and_ends_on_the_first_true()
    {
        var evaluations = 0;
        // True on the third call only, so a further evaluation would both raise the count to 4 and
        // show up in the assertion.
        var node = new ConditionNode(() => ++evaluations == 3);
        var handle = TweenManager.Play(node);

        Host.RunFrames(5);

        Assert.Equal(3, evaluations);
        Assert.False(handle.IsPlaying);
        Assert.True(node.IsFinished);

        // A caller-owned node is reset and played again.
        evaluations = 0;
        // The counter has to go back along with the node: left at 3, it would continue with 4 and
        // the condition would never be true again.
        node.Reset();
        TweenManager.Play(node);
        Host.RunFrames(5);
        Assert.Equal(3, evaluations);
    }

    [Fact]
    public void Abort_stops_where_it_is_and_a_stale_handle_never_touches_a_reused_node()
    {
        // Kept so that its identity can be compared with the node the pool hands out after the
        // abort.
        var firstDelay = Tween.Delay(1f);
        var first = TweenManager.Play(Tween.Sequence(firstDelay, Tween.Callback(() => _log.Add("first"))));
        Host.Step();

        Assert.True(TweenManager.Abort(first));
        // The first abort used the handle up, so a repeat finds nothing to stop and returns false.
        Assert.False(TweenManager.Abort(first));
        var secondDelay = Tween.Delay(1f);
        var second = TweenManager.Play(Tween.Sequence(secondDelay, Tween.Callback(() => _log.Add("second"))));
        // The second tree reuses the first's pooled nodes.
        Assert.Same(firstDelay, secondDelay);
        // The old handle refers to a node that is in use again, yet it must not stop the new
        // owner's tween.
        Assert.False(TweenManager.Abort(first));
        Assert.NotEqual(first, second);

        // These default-length frames have to add up to more than the one second of delay.
        Host.RunFrames(70);
        Assert.Equal(["second"], _log);
        Assert.Equal(0, TweenManager.PlayingCount);
    }

    [Fact]
    public void A_tween_may_abort_itself_from_its_own_callback()
    {
        // Declared before Play because the lambda captures the variable, not its value; by the
        // time the callback runs in a frame, it holds the real handle.
        var handle = TweenHandle.None;
        handle = TweenManager.Play(Tween.Sequence(
            Tween.Callback(() => TweenManager.Abort(handle)),
            Tween.Callback(() => _log.Add("after-abort"))));

        Host.RunFrames(2);

        // An abort takes effect when the running update returns: the rest of that update still runs.
        Assert.Equal(["after-abort"], _log);
        Assert.False(handle.IsPlaying);
        Assert.Equal(0, TweenManager.PlayingCount);
    }

    [Fact]
    public void Shake_stays_within_the_per_axis_amplitude_and_returns_to_its_start()
    {
        // A start away from the origin shows that the shake is an offset from the current position
        // and that it ends there.
        _obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var maxOffset = Vector3.Zero;
        TweenManager.Play(Tween.Sequence(
            Tween.Parallel(
                Tween.ShakePosition(_obj.Transform, 0.5f, new Vector3(0.3f, 0.1f, 0)),
                Tween.Timer(0.5f, () => maxOffset = Vector3.Max(maxOffset, Vector3.Abs(_obj.Transform.LocalPosition - new Vector3(1, 2, 3))))),
            Tween.Callback(() => _log.Add("shaken"))));

        Host.RunFrames(40);

        Assert.Equal(["shaken"], _log);
        Assert.Equal(new Vector3(1, 2, 3), _obj.Transform.LocalPosition);
        // The lower bounds prove that the object moved at all; the upper ones are the amplitudes.
        // An axis with amplitude zero must not move.
        Assert.InRange(maxOffset.X, 0.001f, 0.3f);
        Assert.InRange(maxOffset.Y, 0.0001f, 0.1f);
        Assert.Equal(0f, maxOffset.Z);
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        Time.TimeScale = 0;
        var scaled = TweenManager.Play(Tween.Delay(0.5f));
        var unscaled = TweenManager.Play(Tween.Delay(0.5f), unscaledTime: true);

        // 0.75 s of unscaled time outlasts the 0.5 s delay, while the scaled one receives 0.75 * 0
        // = 0.
        Host.RunFrames(3, 0.25f);

        Assert.True(scaled.IsPlaying);
        Assert.False(unscaled.IsPlaying);
    }

    [Fact]
    public void A_destroyed_target_is_no_longer_written()
    {
        // A null start means the current scale, which is one: after 0.5 s the value is 1 + (3 - 1)
        // * 0.5 = 2.
        TweenManager.Play(Tween.Scale(_obj.Transform, null, new Vector3(3), 1f));
        Host.Step(0.25f);
        SceneObject.Destroy(_obj);
        // Destroys take effect at the end of the frame, after that frame's tween update.
        Host.Step(0.25f);
        // Enough time to reach the end value 3 if the tween still wrote; the scale staying at 2
        // shows that it stopped.
        Host.RunFrames(3, 0.25f);

        Assert.True(_obj.IsDestroyed);
        Assert.Equal(new Vector3(2), _obj.Transform.LocalScale);
        Assert.Equal(0, TweenManager.PlayingCount);
    }

    /// <summary>
    /// Read from the enum, so a newly added easing is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_maps_zero_to_zero_and_one_to_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Inputs outside 0 to 1 are clamped to the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, -1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.5f)));
    }

    /// <summary>
    /// For example, at 0.5 InQuad gives 0.5 * 0.5 = 0.25 and OutQuad mirrors it as 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Easing_curves_have_their_usual_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void A_new_host_starts_with_no_tweens_and_the_old_handles_stop_playing()
    {
        var old = TweenManager.Play(Tween.Sequence(Tween.Delay(1f), Tween.Callback(() => _log.Add("old"))));

        // Creating a host clears the tween state, although the fixture's own host has not been
        // disposed.
        using var next = new GameHost();
        Assert.False(old.IsPlaying);
        Assert.Equal(0, TweenManager.PlayingCount);
        var fresh = TweenManager.Play(Tween.Sequence(Tween.Delay(1f), Tween.Callback(() => _log.Add("new"))));
        // 1.5 s would complete both one-second delays, so a surviving old sequence would add its
        // entry to the log.
        next.RunFrames(3, 0.5f);

        Assert.Equal(["new"], _log);
        Assert.False(old.IsPlaying);
        Assert.False(fresh.IsPlaying);
    }
}

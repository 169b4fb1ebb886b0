/*
 * Drives CameraStateSwitcher through start-up, immediate switches and timed transitions, using
 * frames of a chosen length. The Switcher helper configures two states on an inactive object,
 * activates it and runs one frame, so tests begin with the active state applied. Two things are
 * checked side by side: the live camera, whose field of view is multiplied by _fovScale, and
 * CurrentState, which holds the unscaled value.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Game.BaseSystem;
using GameScript.Base.Tests.Ui;

namespace GameScript.Base.Tests.Render;

public sealed class CameraStateSwitcherTests : IDisposable
{
    private readonly BaseLayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly CameraState Near = new() { orthographic = false, fov = 40, position = new Vector3(0, 10, -10), forward = new Vector3(0, -1, 1) };
    /// <summary>
    /// Looks almost straight down; the small Z keeps the direction from being parallel to the
    /// vertical axis. Far is 10 units higher than Near, so a tenth of a transition is one unit of
    /// height.
    /// </summary>
    private static readonly CameraState Far = new() { orthographic = false, fov = 60, position = new Vector3(0, 20, -20), forward = new Vector3(0, -1, 0.001f) };

    private CameraStateSwitcher Switcher(int active)
    {
        var obj = new SceneObject("Cam");
        // Inactive until the states, index and scale are set, because start-up reads them.
        obj.SetActive(false);
        obj.AddComponent<Camera>();
        var switcher = obj.AddComponent<CameraStateSwitcher>();
        switcher.states = [Near, Far];
        switcher.activeStateIndex = active;
        switcher._fovScale = 1.5f;
        obj.SetActive(true);
        _f.Step();
        return switcher;
    }

    [Fact]
    public void Starting_applies_the_active_state_with_the_fov_scale()
    {
        var s = Switcher(0);
        // The state's 40 degrees times the scale of 1.5 gives 60, while CurrentState below still
        // reports 40.
        Assert.Equal(60f, s.camera!.FieldOfView, 3);
        Assert.Equal(Near.position, s.cameraTransformControl!.Position);
        Assert.Equal(40f, s.CurrentState.fov, 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(Near.forward), s.cameraTransformControl.Forward) < 1e-4f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_out_of_range_changes_nothing_and_records_the_camera(int index)
    {
        var s = Switcher(0);
        s.cameraTransformControl!.Position = new Vector3(1, 2, 3);
        s.SwitchState(index, 0);
        Assert.Equal(new Vector3(1, 2, 3), s.cameraTransformControl.Position);
        // There are two states, so -1 and 2 fall just outside. The camera stays where it was moved
        // by hand, and CurrentState takes that position over.
        Assert.Equal(new Vector3(1, 2, 3), s.CurrentState.position);
        Assert.Equal(60f, s.camera!.FieldOfView, 3);
    }

    [Fact]
    public void A_one_second_transition_at_ten_frames_per_second_advances_a_tenth_per_frame_and_snaps()
    {
        var s = Switcher(0);
        s.SwitchState(1, 1f);
        // The first height is about 10.17, as the switch itself has advanced 1/60 of the 10 units.
        var heights = new List<float> { s.cameraTransformControl!.Position.Y };
        for (var i = 0; i < 12; i++)
        {
            _f.Step(0.1f);
            heights.Add(s.cameraTransformControl.Position.Y);
        }
        // The switch call already took the frame's own delta (1/60 s); each frame then adds a tenth of the way.
        for (var i = 1; i < 9; i++)
        {
            Assert.InRange(heights[i] - heights[i - 1], 0.95f, 1.05f);
        }
        Assert.False(s.IsTransitioning);
        Assert.Equal(Far.position, s.cameraTransformControl.Position);
        Assert.Equal(90f, s.camera!.FieldOfView, 3);
        Assert.Equal(60f, s.CurrentState.fov, 3);
    }

    [Fact]
    public void A_new_switch_starts_from_the_recorded_state_not_from_where_the_interrupted_one_was()
    {
        var s = Switcher(0);
        s.SwitchState(1, 1f);
        _f.Frames(4, 0.1f);
        Assert.True(s.IsTransitioning);
        s.SwitchState(1, 1f);
        // The interrupted move had reached about 14.2. The new one starts again at the recorded 10
        // and takes one step of 0.1 s at once, giving 11.
        Assert.Equal(Near.position.Y + (Far.position.Y - Near.position.Y) * (0.1f / 1f), s.cameraTransformControl!.Position.Y, 2);
    }

    [Fact]
    public void A_switch_from_an_update_that_runs_before_the_switchers_own_steps_once_in_that_frame()
    {
        // Updated before the switcher: its object is registered first.
        var caller = new SceneObject("Director").AddComponent<SwitchOnUpdate>();
        var s = Switcher(0);
        caller.Switcher = s;
        _f.Step(0.1f);
        var step = (Far.position.Y - Near.position.Y) * 0.1f;
        // The switch call takes this frame's step, so the switcher's own update must not add
        // another: the height is 11 and not 12.
        Assert.Equal(Near.position.Y + step, s.cameraTransformControl!.Position.Y, 3);
        _f.Step(0.1f);
        Assert.Equal(Near.position.Y + 2 * step, s.cameraTransformControl.Position.Y, 3);
    }

    [Fact]
    public void Going_inactive_stops_a_transition_where_it_is_and_it_does_not_resume()
    {
        var s = Switcher(0);
        s.SwitchState(1, 1f);
        _f.Frames(3, 0.1f);
        var stoppedAt = s.cameraTransformControl!.Position;
        s.SceneObject.SetActive(false);
        _f.Frames(2, 0.1f);
        s.SceneObject.SetActive(true);
        // Twelve frames of 0.1 s would finish a one-second transition, so an unchanged position
        // shows it was dropped and not merely paused.
        _f.Frames(12, 0.1f);
        Assert.False(s.IsTransitioning);
        Assert.Equal(stoppedAt, s.cameraTransformControl.Position);
    }

    private sealed class SwitchOnUpdate : Component
    {
        public CameraStateSwitcher? Switcher;

        protected override void OnUpdate()
        {
            // The helper runs a frame before the test assigns Switcher, so the first update finds
            // null. Clearing it after the call prevents a restart in each later frame.
            if (Switcher != null)
            {
                Switcher.SwitchState(1, 1f);
                Switcher = null;
            }
        }
    }
}

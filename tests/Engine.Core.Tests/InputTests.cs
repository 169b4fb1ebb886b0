/*
 * Feeds touches and mouse buttons into Input the way a backend would and checks what game code
 * reads in each frame. Touch phases are collected by a component during its update, because they
 * change from one frame to the next; mouse edges are read directly between steps. Input is given
 * before a step, and that step is the frame that sees it.
 */
using System.Numerics;
using Engine.Core.Inputs;
using Engine.Core.Scene;

namespace Engine.Core.Tests;

public sealed class InputTests : HostFixture
{
    [Fact]
    public void A_touch_goes_through_began_moved_stationary_ended_and_then_disappears()
    {
        var watcher = new SceneObject("w").AddComponent<TouchWatcher>();

        Input.BeginTouch(1, new Vector2(10, 10));
        Host.Step();
        Input.MoveTouch(1, new Vector2(15, 12));
        Host.Step();
        // A backend reporting a held finger where it already is: still stationary.
        Input.MoveTouch(1, new Vector2(15, 12));
        Host.Step();
        // The ended touch is still visible for one frame. The second step finds no touch, so the
        // watcher adds nothing and the count falls to 0.
        Input.EndTouch(1);
        Host.Step();
        Host.Step();

        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(5, 2)), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero)],
            watcher.Seen);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_finger_that_moves_in_the_frame_it_goes_down_still_reads_as_began()
    {
        var watcher = new SceneObject("w").AddComponent<TouchWatcher>();

        Input.BeginTouch(3, Vector2.Zero);
        // The move arrives before any frame has seen the touch. Began must win over Moved, or game
        // code would miss the start of the touch.
        Input.MoveTouch(3, Vector2.One);
        Host.Step();
        Input.EndTouch(3, canceled: true);
        Host.Step();
        Host.Step();

        Assert.Equal([TouchPhase.Began, TouchPhase.Canceled], watcher.Seen.Select(s => s.Phase));
    }

    [Fact]
    public void Only_the_first_finger_is_reported_without_multi_touch()
    {
        Input.BeginTouch(1, Vector2.Zero);
        Input.BeginTouch(2, Vector2.One);
        Assert.Equal(2, Input.TouchCount);

        // The second finger stays down; turning multi-touch off only narrows what is reported,
        // from two touches to the first.
        Input.MultiTouchEnabled = false;

        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(1, Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Mouse_buttons_report_down_and_up_for_one_frame_only()
    {
        Input.SetMouseButton(MouseButton.Left, true);
        // The edge can be read as soon as the button is set and is cleared by the next step, while
        // the held state lasts until release.
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left));
        Host.Step();
        Assert.False(Input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(Input.GetMouseButton(MouseButton.Left));

        Input.SetMouseButton(MouseButton.Left, false);
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
        Host.Step();
        Assert.False(Input.GetMouseButtonUp(MouseButton.Left));
        Assert.False(Input.GetMouseButton(MouseButton.Left));
    }

    private sealed class TouchWatcher : Component
    {
        public List<(TouchPhase Phase, Vector2 Delta)> Seen { get; } = [];

        protected override void OnUpdate()
        {
            // Adds one entry per visible touch per frame, so a frame without touches leaves no
            // trace in the list.
            for (var i = 0; i < Input.TouchCount; i++)
            {
                Seen.Add((Input.GetTouch(i).Phase, Input.GetTouch(i).DeltaPosition));
            }
        }
    }
}

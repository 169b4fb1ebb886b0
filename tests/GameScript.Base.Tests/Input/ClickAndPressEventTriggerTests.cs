/*
 * Drives ClickAndPressEventTrigger with a simulated pointer and checks when a press counts as a
 * click, turns into a long press or is cancelled. TriggerBed supplies the element, the pointer
 * steps (Down, Hold, Move, Up) and a log that the recorded listeners write to; the tests compare
 * that log and the trigger's State. The second class repeats a drag with the element inside a
 * scroll view, which competes for the same pointer.
 */
using System.Numerics;
using Engine.Core.Loop;
using Game.BaseSystem;
using Game.BaseSystem.Event;
using static Game.BaseSystem.Event.ClickAndPressEventTrigger;

namespace GameScript.Base.Tests.Input;

public sealed class ClickAndPressEventTriggerTests : IDisposable
{
    private readonly TriggerBed _bed = new();
    private readonly ClickAndPressEventTrigger _trigger;

    public ClickAndPressEventTriggerTests()
    {
        _trigger = ClickAndPressEventTrigger.Get(_bed.Element);
        // A second Get must return the existing component, or listeners would be spread over two
        // triggers.
        Assert.Same(_trigger, ClickAndPressEventTrigger.Get(_bed.Element));
        // Binary-exact times, so the comparison at the boundary is exact.
        _trigger.longPressTime = 0.5f;
        // The three listeners are in place for each test, so an expected log also proves which of
        // them stayed silent.
        _trigger.AddClickListener(_bed.Record("click"));
        _trigger.AddLongPressStartListener(_bed.Record("start"));
        _trigger.AddLongPressEndListener(_bed.Record("end"));
        // The movement tests below choose their steps around this threshold of 5 pixels, so a
        // different value would invalidate their numbers.
        Assert.Equal(5, UIHelper.CurrentPixelDragThreshold);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// In frames of 0.125 s these are 3, 4 and 5 frames. Four frames reach exactly 0.5 and still
    /// give a click; only time beyond it makes a long press.
    /// </summary>
    [Theory]
    [InlineData(0.375f, new[] { "click" })]
    [InlineData(0.5f, new[] { "click" })]
    [InlineData(0.625f, new[] { "start", "end" })]
    public void A_release_at_or_before_the_long_press_time_is_a_click(float held, string[] expected)
    {
        _bed.Down();
        _bed.Hold(held, 0.125f);
        _bed.Up();
        Assert.Equal(expected, _bed.Log);
        Assert.Equal(EState.None, _trigger.State);
    }

    [Fact]
    public void The_long_press_starts_in_the_first_frame_past_the_time()
    {
        _bed.Down();
        _bed.Hold(0.5f, 0.125f);
        Assert.Empty(_bed.Log);
        _bed.Hold(0.125f, 0.125f);
        Assert.Equal(["start"], _bed.Log);
        Assert.Equal(EState.LongPressing, _trigger.State);
    }

    [Fact]
    public void With_time_scale_zero_a_held_press_never_becomes_a_long_press()
    {
        // The press is timed with scaled time, so 5 s of frames add nothing and the release is
        // still a click.
        Time.TimeScale = 0;
        _bed.Down();
        _bed.Hold(5f, 0.1f);
        Assert.Equal(EState.StartPressing, _trigger.State);
        _bed.Up();
        Assert.Equal(["click"], _bed.Log);
    }

    [Fact]
    public void Movement_adds_up_squared_steps_so_jitter_in_place_cancels_the_press()
    {
        _bed.Down();
        // 4 squared is 16, under 5 squared, 25, so the press holds. The step back adds another 16
        // and makes 32, which cancels it although the pointer is where it began.
        _bed.Move(4);
        Assert.Equal(EState.StartPressing, _trigger.State);
        _bed.Move(-4);
        Assert.Equal(EState.None, _trigger.State);
        // A further move and the release must not revive the cancelled press.
        _bed.Move(4);
        _bed.Up();
        Assert.Empty(_bed.Log);
        Assert.Equal(TriggerBed.Centre + new Vector2(4, 0), Engine.Core.Inputs.Input.MousePosition);
    }

    /// <summary>
    /// One step of 5 reaches the threshold and ends the long press. Two steps of 3 carry the
    /// pointer 6 pixels away, but neither reaches 5 by itself, so it goes on.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f }, new[] { "start", "end" })]
    [InlineData(new[] { 3f, 3f }, new[] { "start" })]
    public void During_a_long_press_only_one_step_of_the_threshold_ends_it(float[] steps, string[] expected)
    {
        _bed.Down();
        _bed.Hold(0.75f, 0.125f);
        foreach (var step in steps)
        {
            _bed.Move(step);
        }
        Assert.Equal(expected, _bed.Log);
    }

    [Fact]
    public void Leaving_the_element_during_a_long_press_ends_it_without_listeners()
    {
        _bed.Down();
        _bed.Hold(0.75f, 0.125f);
        // Moves outside the element with the button still held. The state resets but "end" is not
        // called, so code that relies on the end listener gets no notice in this case.
        _bed.F.Mouse(new Vector2(5, 5), true);
        Assert.Equal(EState.None, _trigger.State);
        _bed.Up();
        Assert.Equal(["start"], _bed.Log);
    }

    [Fact]
    public void Remove_all_keeps_the_long_press_end_listeners_and_force_click_calls_at_once()
    {
        // Drops the click and start listeners from the constructor but not the end listener, so
        // the long press below logs "end" alone.
        _trigger.RemoveAllListeners();
        _bed.Down();
        _bed.Hold(0.75f, 0.125f);
        _bed.Up();
        Assert.Equal(["end"], _bed.Log);
        _trigger.AddClickListener(_bed.Record("click"));
        _trigger.ForceTriggerClick();
        Assert.Equal(["end", "click"], _bed.Log);
        Assert.Equal(EState.None, _trigger.State);
    }
}

public sealed class ClickInsideScrollViewTests : IDisposable
{
    private readonly TriggerBed _bed = new(insideScrollView: true);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_slow_drag_taken_over_by_the_scroll_view_is_no_click()
    {
        var trigger = ClickAndPressEventTrigger.Get(_bed.Element);
        trigger.AddClickListener(_bed.Record("click"));
        _bed.Down();
        // One pixel per frame stays under the squared-step sum until the scroll view's drag begins.
        for (var i = 0; i < 15; i++)
        {
            // Fifteen steps of 1 sum to 15 as squares, below 25, so the trigger's own movement
            // check does not cancel here. The 15 pixels travelled are what lets the scroll view
            // take the drag and end the press.
            _bed.Move(0, 1);
        }
        _bed.Up();
        Assert.Empty(_bed.Log);
        Assert.Equal(EState.None, trigger.State);
    }
}

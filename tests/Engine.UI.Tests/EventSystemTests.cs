/*
 * Drives the UI event system with simulated mouse and touch input and checks which objects receive
 * which pointer events, in what order and with what positions. A typical test builds a canvas,
 * adds graphics through Recorder, moves the pointer with the test bed and then compares the shared
 * _log, where entries read "name:event". Button and scroll view tests read the control's own state
 * instead, and one test sends the pointer through a camera to colliders. ScrollView, Click and
 * Recorder hold the common setup, and the bed has to exist before any input is sent.
 */
using System.Numerics;
using Engine.Core.Inputs;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.Scene.Collision;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Graphics;

namespace Engine.UI.Tests;

/// <summary>
/// xUnit creates a new instance for every test case, theory rows included, so _bed and _log start
/// fresh and Dispose runs after each case.
/// </summary>
public sealed class EventSystemTests : IDisposable
{
    // Screen 640x1136: a canvas child at anchored position p is centred on screen at (320 + p.x, 568 + p.y).
    private static readonly Vector2 _centre = new(320, 568);
    private readonly UITestBed _bed = new();
    private readonly List<string> _log = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Press_drag_and_release_arrive_in_order_with_positions_and_deltas()
    {
        var canvas = UITestBed.CreateCanvas();
        var target = Recorder(canvas.Transform, "target", Vector2.Zero, new Vector2(200, 200));
        var deltas = new List<(Vector2 Pos, Vector2 Delta, Vector2 Press)>();
        // The probe sits on the same object as the recorder, and both get the drag: the recorder
        // logs its order while the probe keeps its numbers.
        var probe = target.AddComponent<DragProbe>();
        probe.Seen = deltas;

        _bed.MouseMove(_centre);
        _bed.MouseDown(_centre);
        // Four pixels stay below the default drag threshold, so this step logs a move and no drag.
        // The next one, 12 pixels from the press, logs beginDrag and drag in the same step.
        _bed.MouseMove(_centre + new Vector2(4, 0));
        _bed.MouseMove(_centre + new Vector2(12, 0));
        _bed.MouseMove(_centre + new Vector2(20, 5));
        _bed.MouseUp();

        // The click comes after up and before endDrag. It fires although a drag took place, since
        // the pressed object is also the one that handles the drag.
        Assert.Equal(
        [
            "target:enter", "target:down", "target:move", "target:move", "target:beginDrag", "target:drag",
            "target:move", "target:drag", "target:up", "target:click", "target:endDrag",
        ], _log);
        // Delta is measured from the previous pointer position and not from the press: the first
        // drag reports 12 - 4 = 8 and the second (20 - 12, 5 - 0) = (8, 5). The press position
        // stays at the centre throughout.
        Assert.Equal([(_centre + new Vector2(12, 0), new Vector2(8, 0), _centre), (_centre + new Vector2(20, 5), new Vector2(8, 5), _centre)], deltas);
    }

    /// <summary>
    /// The threshold is inclusive: with a limit of 10, a move of 9.9 pixels starts no drag and a
    /// move of exactly 10 does. The click is expected in both rows.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void A_drag_begins_at_the_threshold(float distance, bool drags)
    {
        _bed.Events.PixelDragThreshold = 10;
        var canvas = UITestBed.CreateCanvas();
        Recorder(canvas.Transform, "target", Vector2.Zero, new Vector2(200, 200));
        _bed.MouseDown(_centre);
        _bed.MouseMove(_centre + new Vector2(0, distance));
        Assert.Equal(drags, _log.Contains("target:beginDrag"));
        _bed.MouseUp();
        Assert.Contains("target:click", _log);
    }

    [Fact]
    public void Top_most_graphic_wins_by_canvas_order_then_hierarchy()
    {
        var low = UITestBed.CreateCanvas("low", 0);
        var high = UITestBed.CreateCanvas("high", 1);
        Recorder(high.Transform, "highA", Vector2.Zero, new Vector2(100, 100));
        Recorder(low.Transform, "lowA", Vector2.Zero, new Vector2(100, 100));
        Recorder(low.Transform, "lowB", new Vector2(200, 0), new Vector2(100, 100));
        var under = Recorder(low.Transform, "lowC", new Vector2(200, 0), new Vector2(100, 100));
        // lowC was added last and would lie above lowB at the same spot; as first sibling it goes
        // beneath, so the second click must reach lowB.
        under.Transform.SetAsFirstSibling();

        Click(_centre);
        Click(_centre + new Vector2(200, 0));
        // With order -1 the high canvas drops below the low one at 0, so the same point that gave
        // highA now gives lowA.
        high.SortingOrder = -1;
        Click(_centre);
        // Clicks are filtered out of the log because moving between the points also records enter,
        // move and similar entries.
        Assert.Equal(["highA:click", "lowB:click", "lowA:click"], _log.Where(l => l.EndsWith(":click")));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_raycast_targets_and_receivers_filter_hits()
    {
        var canvas = UITestBed.CreateCanvas();
        var parent = Recorder(canvas.Transform, "parent", Vector2.Zero, new Vector2(300, 300));
        var child = UITestBed.Add<Image>(parent.Transform, "child", Vector2.Zero, new Vector2(100, 100));
        Click(_centre);
        Assert.Contains("parent:click", _log);
        // The child has no handler, so the click goes up to the parent, yet PointerPressRaycast
        // keeps the object that was really hit. It can still be read after the release.
        Assert.Same(child.SceneObject, _bed.Events.GetPointer(EventSystem.MOUSE_POINTER_ID)!.PointerPressRaycast);

        _log.Clear();
        // Both graphics must be switched off: a hit on the child would still bubble to the parent,
        // and the parent's own 300x300 image covers the point as well.
        parent.GetComponent<Image>()!.RaycastTarget = false;
        child.RaycastTarget = false;
        Click(_centre);
        Assert.DoesNotContain(_log, l => l.EndsWith(":click"));

        child.RaycastTarget = true;
        // The child is a raycast target again, so the missing click is now due to the disabled
        // receiver on the canvas alone.
        canvas.GetComponent<PointerInputReceiver>()!.Enabled = false;
        Click(_centre);
        Assert.DoesNotContain(_log, l => l.EndsWith(":click"));
        Assert.False(_bed.Events.IsPointerOverUI());
    }

    [Fact]
    public void Button_clicks_tints_while_pressed_and_respects_interactable()
    {
        var canvas = UITestBed.CreateCanvas();
        var image = UITestBed.Add<Image>(canvas.Transform, "button", Vector2.Zero, new Vector2(100, 50));
        var button = image.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _bed.MouseDown(_centre);
        Assert.Equal(button.PressedColor, image.TintColor);
        _bed.MouseUp();
        Assert.Equal(1, clicks);
        // MouseUp takes no position, so the pointer still rests on the button here; the expected
        // colour after release is nevertheless the normal one.
        Assert.Equal(button.NormalColor, image.TintColor);

        button.Interactable = false;
        Click(_centre);
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.TintColor);

        // The button is enabled again before the last click, so an unchanged count can come from
        // the removed listeners and not from the disabled state.
        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        Click(_centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Instantiated_buttons_have_their_own_listeners()
    {
        var canvas = UITestBed.CreateCanvas();
        var button = UITestBed.Add<Image>(canvas.Transform, "button", Vector2.Zero, new Vector2(100, 50)).AddComponent<Button>();
        var originalClicks = 0;
        button.OnClick.AddListener(() => originalClicks++);
        // The listener is added before cloning, so a count of 0 on the clone shows that listeners
        // are not carried over. TargetGraphic, in contrast, must point at the clone's own Image
        // and not at the source's.
        var clone = SceneObject.Instantiate(button, canvas.Transform);
        Assert.NotSame(button.OnClick, clone.OnClick);
        Assert.Equal(0, clone.OnClick.ListenerCount);
        Assert.Same(clone.GetComponent<Image>(), clone.TargetGraphic);
    }

    [Fact]
    public void Dragging_a_scroll_view_takes_the_press_from_its_button_and_moves_the_content()
    {
        var canvas = UITestBed.CreateCanvas();
        var (scroll, content) = ScrollView(canvas, 1000);
        // Without inertia the content stays where the drag left it, which lets the exact offset be
        // checked after the release.
        scroll.Inertia = false;
        var button = UITestBed.Add<Image>(content, "button", new Vector2(0, -100), new Vector2(200, 80)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        var start = _centre + new Vector2(0, 100);
        _bed.MouseDown(start);
        _bed.MouseMove(start + new Vector2(0, 30));
        _bed.MouseMove(start + new Vector2(0, 100));
        _bed.MouseUp();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // The drag starts where it passed the threshold, so the first 30 pixels do not scroll.
        Assert.Equal(70, content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(changes);
        // The scrollable range is 1000 - 400 = 600 units and the normalized position is 1 at the
        // top, so 70 units of scroll give 1 - 70/600, about 0.883.
        Assert.Equal(1 - 70f / 600f, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scroll_view_glides_with_inertia_only_when_enabled(bool inertia)
    {
        var canvas = UITestBed.CreateCanvas();
        var (scroll, content) = ScrollView(canvas, 2000);
        scroll.Inertia = inertia;
        var start = _centre;
        _bed.MouseDown(start);
        // Six steps of 20 pixels spread the drag over several moves, so the pointer is still
        // travelling when it is released and there is a speed to glide with.
        for (var i = 1; i <= 6; i++)
        {
            _bed.MouseMove(start + new Vector2(0, 20 * i));
        }
        _bed.MouseUp();
        var released = content.AnchoredPosition.Y;
        _bed.Host.RunFrames(30);
        // One assertion serves both rows: more than 10 further units within 30 frames with
        // inertia, and no such movement without it.
        Assert.Equal(inertia, content.AnchoredPosition.Y > released + 10);
        // The content may not run past its end, which is 2000 - 400 = 1600; the extra 0.01 allows
        // for float rounding.
        Assert.True(content.AnchoredPosition.Y <= 1600.01f);
    }

    [Fact]
    public void Scroll_view_springs_back_and_normalized_position_sets_the_content()
    {
        var canvas = UITestBed.CreateCanvas();
        var (scroll, content) = ScrollView(canvas, 1000);
        // Normalized 0 is the bottom, so the content moves up by the full range of 1000 - 400 =
        // 600, and 0.5 gives 300.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(300, content.AnchoredPosition.Y, 2);

        // A negative offset pulls the content below the top edge, outside its range; the elastic
        // movement set in ScrollView has 60 frames to bring it back to 0.
        content.AnchoredPosition = new Vector2(0, -80);
        _bed.Host.RunFrames(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Content_outside_the_viewport_is_not_hit()
    {
        var canvas = UITestBed.CreateCanvas();
        var (_, content) = ScrollView(canvas, 1000);
        // The +200 in the click below is half the viewport height; it turns a distance from the
        // viewport's top edge into one from the screen centre.
        Recorder(content, "hidden", new Vector2(0, -900), new Vector2(200, 80));
        // The item lies below the 400-unit viewport; the same screen point falls outside the mask.
        Click(_centre + new Vector2(0, -900 + 200));
        Assert.DoesNotContain("hidden:click", _log);
    }

    [Fact]
    public void Touches_are_pointers_too_and_a_vanished_finger_is_released()
    {
        var canvas = UITestBed.CreateCanvas();
        Recorder(canvas.Transform, "target", Vector2.Zero, new Vector2(200, 200));
        // The touch id doubles as the pointer id, which is why GetPointer(3) is asked at the end.
        // Each change needs its own frame to be seen as a separate step.
        Input.BeginTouch(3, _centre);
        _bed.Frame();
        Input.MoveTouch(3, _centre + new Vector2(30, 0));
        _bed.Frame();
        Input.EndTouch(3);
        _bed.Frame();
        // Unlike the mouse, a lifted finger leaves no pointer behind to hover, so exit follows
        // endDrag.
        Assert.Equal(["target:enter", "target:down", "target:move", "target:beginDrag", "target:drag", "target:up", "target:click", "target:endDrag", "target:exit"], _log);
        // This holds whether the pointer has been dropped or is kept without a press.
        Assert.Null(_bed.Events.GetPointer(3)?.PointerPress);
    }

    [Fact]
    public void Colliders_receive_pointer_events_through_the_main_camera()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cube = new SceneObject("cube");
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<PointerRecorder>().Log = _log;
        // Seen from the camera at z -10, the sphere's nearest point is 12 units away (5 - 3 + 10)
        // and the cube's centre 10, so the cube is hit first and far must get nothing.
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 5);
        far.AddComponent<SphereCollider>().Radius = 3;
        far.AddComponent<PointerRecorder>().Log = _log;

        Click(_centre);
        Assert.Contains("cube:click", _log);
        Assert.DoesNotContain("far:click", _log);

        // UI over the scene takes the pointer first.
        var canvas = UITestBed.CreateCanvas();
        Recorder(canvas.Transform, "ui", Vector2.Zero, new Vector2(50, 50));
        // Cleared because the cube's click from the first half would otherwise fail the last
        // assertion.
        _log.Clear();
        Click(_centre);
        Assert.Contains("ui:click", _log);
        Assert.DoesNotContain("cube:click", _log);
    }

    /// <summary>
    /// Builds a 400x400 vertical scroll view whose own rect, with the RectMask on it, serves as the
    /// viewport. The content hangs from the top edge at full width, so AnchoredPosition.Y is 0 at
    /// the top and grows as it scrolls. The closing frame lets the layout settle before a test
    /// reads positions.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) ScrollView(Canvas canvas, float contentHeight)
    {
        var scroll = UITestBed.Add<Image>(canvas.Transform, "scroll", Vector2.Zero, new Vector2(400, 400)).AddComponent<ScrollRect>();
        scroll.AddComponent<RectMask>();
        scroll.Horizontal = false;
        var content = SceneObject.CreateUI("content", scroll.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        scroll.Content = content;
        scroll.MovementType = MovementType.Elastic;
        _bed.Frame();
        return (scroll, content);
    }

    /// <summary>
    /// Moves first, so enter and move entries may precede the press, and leaves the pointer resting
    /// at the point.
    /// </summary>
    private void Click(Vector2 at)
    {
        _bed.MouseMove(at);
        _bed.MouseDown(at);
        _bed.MouseUp();
    }

    /// <summary>
    /// Adds an Image, which gives the pointer something to hit, and a PointerRecorder that writes
    /// to the shared _log, so entries from several objects keep their relative order.
    /// </summary>
    private PointerRecorder Recorder(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var image = UITestBed.Add<Image>(parent, name, position, size);
        var recorder = image.AddComponent<PointerRecorder>();
        recorder.Log = _log;
        return recorder;
    }

    public sealed class DragProbe : Component, IDragHandler
    {
        public List<(Vector2, Vector2, Vector2)> Seen { get; set; } = [];

        /// <summary>
        /// Copies the values during the call, so each entry keeps the numbers of its own step
        /// whatever happens to the event object later.
        /// </summary>
        public void OnDrag(PointerEventData e) => Seen.Add((e.Position, e.Delta, e.PressPosition));
    }
}

/*
 * Exercises small UI helpers in two groups, on a fixture desktop of 640x1136 where one screen
 * pixel is one canvas unit. SmallWidgetTests sends touches, mouse input and state changes to the
 * tap-outside pop-up, red dot, raycast catcher and health bar, and collects the tags of hide
 * events in _hidden. ScrollWidgetTests builds a clamped vertical scroll view, replays a mouse drag
 * through Drag and follows the content's y while the glide moves it frame by frame. The pop-up and
 * the scroll view are configured while inactive and switched on last.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Inputs;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Game.BaseSystem;
using TestSupport;
using static Game.BaseSystem.Event.GlobalAppEventDefine;

namespace GameScript.Base.Tests.Ui;

/// <summary>The tap-outside pop-up, red dot, invisible raycast target and health bar on the 640x1136 desktop (screen pixels are canvas units).</summary>
public sealed class SmallWidgetTests : IDisposable
{
    private readonly BaseLayerFixture _f = new();
    private readonly List<string> _hidden = [];

    public SmallWidgetTests()
    {
        _f.UIRoot.AddComponent<PointerInputReceiver>();
        EventBus.AddListener<TapOtherToHideEvt>(m => _hidden.Add(((TapOtherToHideEvt)m).tag));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The panel covers x 170 to 470 and y 418 to 718, its title x 270 to 370 and y 668 to 768, so
    /// (20, 20) misses both. The other phases at that point show that a touch hides the pop-up when
    /// it begins and not later.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Began, 320f, 568f, false)]   // on the panel
    [InlineData(TouchPhase.Began, 320f, 700f, false)]   // on the child sticking out above it
    [InlineData(TouchPhase.Began, 20f, 20f, true)]
    [InlineData(TouchPhase.Moved, 20f, 20f, false)]
    [InlineData(TouchPhase.Stationary, 20f, 20f, false)]
    [InlineData(TouchPhase.Ended, 20f, 20f, false)]
    [InlineData(TouchPhase.Canceled, 20f, 20f, false)]
    public void A_popup_without_areas_counts_its_active_subtree_as_inside_and_hides_on_a_began_touch_outside(TouchPhase phase, float x, float y, bool hides)
    {
        var popup = Popup();
        TouchScreenEvt.SendEventMessage(new Vector2(x, y), phase, 0);
        Assert.Equal(!hides, popup.SceneObject.ActiveSelf);
        Assert.Equal(hides ? ["shop-tip"] : [], _hidden);
    }

    [Fact]
    public void Given_areas_alone_count_as_inside_and_an_inactive_popup_ignores_touches()
    {
        // The area list is set while the panel is still inactive, so it is in place when the
        // component is first enabled.
        var popup = Popup(configure: p =>
        {
            var button = SceneObject.CreateUI("OpenButton", _f.Desktop.Transform);
            button.RectTransform!.SizeDelta = new Vector2(60, 60);
            button.RectTransform.AnchoredPosition = new Vector2(-250, -500);
            p._touchCheckRTs = [button.RectTransform];
        });
        // The panel itself is not listed, so a tap on it hides the pop-up; the listed button does not.
        TouchScreenEvt.SendEventMessage(new Vector2(70, 68), TouchPhase.Began, 0);
        // The touch hit the button's centre: 320 - 250 = 70 and 568 - 500 = 68.
        Assert.True(popup.SceneObject.ActiveSelf);
        TouchScreenEvt.SendEventMessage(new Vector2(320, 568), TouchPhase.Began, 0);
        Assert.False(popup.SceneObject.ActiveSelf);

        // With the layer off, the panel's own flag can be true while it is inactive in the scene;
        // the outside touch must then add no second tag.
        popup.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        popup.SceneObject.SetActive(true);
        TouchScreenEvt.SendEventMessage(new Vector2(20, 20), TouchPhase.Began, 0);
        Assert.Equal(["shop-tip"], _hidden);
    }

    [Fact]
    public void A_mouse_press_through_the_hook_hides_the_popup_once()
    {
        // The hook turns the mouse press into a touch event, which the other pop-up tests send
        // themselves.
        new SceneObject("AppHook").AddComponent<Game.BaseSystem.Event.GlobalAppHook>();
        var popup = Popup();
        _f.Mouse(new Vector2(20, 20), true);
        _f.Mouse(new Vector2(20, 20), false);
        // Shown again after the release, so a second hide would mean that the release or a later
        // frame counted as a press.
        popup.SceneObject.SetActive(true);
        _f.Step();
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(["shop-tip"], _hidden);
    }

    [Fact]
    public void A_red_dot_applies_a_state_once_unless_forced()
    {
        var button = SceneObject.CreateUI("Button", _f.Desktop.Transform);
        var dot = SceneObject.CreateUI(RedDotItem.RED_DOT_CHILD, button.Transform);
        dot.SetActive(false);
        var item = button.AddComponent<RedDotItem>();
        Assert.Same(dot, item._redDotGo);

        item.SetData(true);
        Assert.True(dot.ActiveSelf);
        // Switched off behind the item's back, so the following calls reveal whether the item
        // touches the dot: a repeated state is skipped, a forced one is applied.
        dot.SetActive(false);
        item.SetData(true);
        Assert.False(dot.ActiveSelf);
        item.SetData(true, forceRefresh: true);
        Assert.True(dot.ActiveSelf);
        item.SetData(false);
        Assert.False(dot.ActiveSelf);
    }

    [Fact]
    public void A_red_dot_shown_before_its_image_exists_shows_when_the_image_arrives()
    {
        var button = SceneObject.CreateUI("Button", _f.Desktop.Transform);
        var item = button.AddComponent<RedDotItem>();
        // There is no child to show yet, so the item has to remember the state until it finds one.
        item.SetData(true);
        _f.Step();

        var dot = SceneObject.CreateUI(RedDotItem.RED_DOT_CHILD, button.Transform);
        dot.SetActive(false);
        _f.Step();
        Assert.Same(dot, item._redDotGo);
        Assert.True(dot.ActiveSelf);

        // Applied now: the same state again changes nothing, another one does.
        dot.SetActive(false);
        item.SetData(true);
        Assert.False(dot.ActiveSelf);
        item.SetData(false);
        item.SetData(true);
        Assert.True(dot.ActiveSelf);
    }

    [Fact]
    public void An_empty_raycast_target_catches_the_pointer_and_draws_nothing()
    {
        var catcher = SceneObject.CreateUI("Catcher", _f.Desktop.Transform);
        catcher.RectTransform!.SizeDelta = new Vector2(200, 200);
        catcher.AddComponent<EmptyRaycastTarget>();
        var clicks = catcher.AddComponent<ClickCounter>();
        var below = SceneObject.CreateUI("Below", _f.Desktop.Transform);
        below.RectTransform!.SizeDelta = new Vector2(300, 300);
        // Puts the larger red square under the catcher, where it would get the click if the
        // catcher let it through.
        below.Transform.SetAsFirstSibling();
        below.AddComponent<Image>().Color = Color.Red;
        var belowClicks = below.AddComponent<ClickCounter>();

        _f.Click(catcher);

        Assert.Equal((1, 0), (clicks.Count, belowClicks.Count));
        Assert.Equal([Color.Red], _f.Ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Quad).Select(c => c.Color));
    }

    [Fact]
    public void A_health_bar_keeps_its_values_on_its_own_material_and_cuts_its_texture_to_the_slider()
    {
        using var log = new LogCapture();
        var sliderObject = SceneObject.CreateUI("Hp", _f.Desktop.Transform);
        var slider = sliderObject.AddComponent<Slider>();
        var fill = SceneObject.CreateUI("Fill", sliderObject.Transform);
        var barObject = SceneObject.CreateUI("Bar", fill.Transform);
        var bar = barObject.AddComponent<HpImage>();

        bar.SetHp(10, 2);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == "血条材质为null!");
        Assert.Null(bar.Material);

        var shared = new Material("HpBar");
        bar.Material = shared;
        bar.SetMaterial();
        bar.SetMaterial();
        var own = bar.Material;
        Assert.NotSame(shared, own);
        // The shared material must stay without the property, which shows that the values went to
        // the bar's own copy.
        bar.SetHp(10, 2);
        Assert.Equal((10f, 2f, false), (own.GetFloat(UIHelper.HP_SEGMENT_WIDTH), own.GetFloat(UIHelper.GAP_WIDTH), shared.HasProperty(UIHelper.HP_SEGMENT_WIDTH)));

        slider.Value = 0.25f;
        // The rectangle is read after a resize and without a step; a slider value of 0.25 leaves
        // the left quarter of the texture.
        bar.RectTransform.SizeDelta = new Vector2(50, 10);
        Assert.Equal(new Rect(0, 0, 0.25f, 1), bar.UvRect);
        Assert.Same(slider, bar._hpSlider);
    }

    /// <summary>A 300x300 pop-up at the centre with a child reaching 100 units above it.</summary>
    private TapOtherToHide Popup(Action<TapOtherToHide>? configure = null)
    {
        var layer = SceneObject.CreateUI("PopupLayer", _f.Desktop.Transform);
        layer.RectTransform!.StretchToParent();
        var panel = SceneObject.CreateUI("Popup", layer.Transform);
        // Stays off until the tag and the areas are set, so the component does not become active
        // with unfinished settings.
        panel.SetActive(false);
        panel.RectTransform!.SizeDelta = new Vector2(300, 300);
        var top = SceneObject.CreateUI("Title", panel.Transform);
        top.RectTransform!.SizeDelta = new Vector2(100, 100);
        top.RectTransform.AnchoredPosition = new Vector2(0, 150);
        var popup = panel.AddComponent<TapOtherToHide>();
        popup.tag = "shop-tip";
        configure?.Invoke(popup);
        panel.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Counts the clicks that reach its object, which tells which of two overlapping objects
    /// received the pointer.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Count { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Count++;
    }
}

/// <summary>A vertical scroll view (400 high) with the whole-unit keeper and the glide, driven by real mouse drags.</summary>
public sealed class ScrollWidgetTests : IDisposable
{
    /// <summary>
    /// Start of the line that the glide logs in a frame in which it runs, so counting these lines
    /// counts glide frames.
    /// </summary>
    private const string GLIDE_LOG = "------------------Time.unscaledDeltaTime -----------";
    /// <summary>
    /// Centre of the desktop and of the scroll view, which spans y 368 to 768, so a drag of 100
    /// upward stays inside it.
    /// </summary>
    private static readonly Vector2 _press = new(320, 568);

    private readonly BaseLayerFixture _f = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollWidgetTests()
    {
        _f.UIRoot.AddComponent<PointerInputReceiver>();
        var view = SceneObject.CreateUI("Scroll", _f.Desktop.Transform);
        view.SetActive(false);
        view.RectTransform!.SizeDelta = new Vector2(400, 400);
        view.AddComponent<Image>().Color = Color.Gray;
        var content = SceneObject.CreateUI("Content", view.Transform);
        _content = content.RectTransform!;
        // Top anchors and a top pivot make y 0 the start of the content and 2000 - 400 = 1600 its
        // end, with y growing as the content moves up.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 2000);
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.MovementType = MovementType.Clamped;
        view.SetActive(true);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Halves go to the even neighbour: 12.5 to 12, 13.5 to 14. Near an end the normalized value
    /// matters: 0.8 becomes 0 at normalized 1 but 1 at 0.99, and 1599.4 becomes 1600, not 1599, at
    /// normalized 0. 1598.4 is 1.6 from the end and is just rounded.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 0.5f, 12f)]
    [InlineData(13.5f, 0.5f, 14f)]
    [InlineData(0.8f, 1f, 0f)]
    [InlineData(0.8f, 0.99f, 1f)]
    [InlineData(1599.4f, 0f, 1600f)]
    [InlineData(1601f, 0f, 1600f)]
    [InlineData(1598.4f, 0f, 1598f)]
    public void The_content_is_kept_on_whole_units_and_exactly_on_its_ends(float y, float normalizedY, float expected)
    {
        _scroll.SceneObject.AddComponent<ScrollViewUtils>();
        _content.AnchoredPosition = new Vector2(3, y);
        // Raised by hand, so the normalized value can be chosen independently of the position.
        _scroll.OnValueChanged.Invoke(new Vector2(0, normalizedY));
        Assert.Equal(new Vector2(3, expected), _content.AnchoredPosition);
    }

    [Fact]
    public void A_100_pixel_upward_drag_glides_on_2_units_a_frame_for_220_units_then_snaps()
    {
        var glide = _scroll.SceneObject.AddComponent<SmoothScroll>();
        Assert.False(_scroll.Inertia);
        var released = Drag(100);
        // Capture starts after the release frame, so that frame's glide line is missing from the
        // count below, hence positions.Count - 1.
        using var log = new LogCapture();
        // The flag is false while the glide runs and turns true when it stops, which is what the
        // loop below waits for.
        Assert.False(glide.isDragging);
        Assert.Equal(MathF.Floor(released) + 220, glide.targetPositionY);

        // The frame of the release already glided once.
        var positions = new List<float> { _content.AnchoredPosition.Y };
        while (!glide.isDragging && positions.Count < 500)
        {
            _f.Step();
            positions.Add(_content.AnchoredPosition.Y);
        }
        Assert.Equal(MathF.Floor(released) + 220, positions[^1]);
        Assert.Equal(MathF.Floor(released) + 2, positions[0]);
        // Steps of 2 over 220 units give 110 positions, counting the release frame. One fewer is
        // accepted because the final snap may cover a larger rest, which is also why the last step
        // is left out of the 2-unit check.
        Assert.InRange(positions.Count, 109, 110);
        Assert.All(positions.Zip(positions.Skip(1)).SkipLast(1), p => Assert.Equal(2f, p.Second - p.First));
        Assert.Equal(positions.Count - 1, log.Entries.Count(e => e.Level == LogLevel.Log && e.Message.StartsWith(GLIDE_LOG, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_drag_released_at_the_height_of_its_press_stops_after_one_frame()
    {
        var glide = _scroll.SceneObject.AddComponent<SmoothScroll>();
        _content.AnchoredPosition = new Vector2(0, 500);
        var released = Drag(0);
        // Without net movement no distance is added, so the target is the release position rounded
        // down.
        Assert.Equal(MathF.Floor(released), glide.targetPositionY);
        Assert.True(glide.isDragging);
        Assert.Equal(glide.targetPositionY, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_glide_over_content_shorter_than_the_view_ends_at_its_negative_bound()
    {
        var glide = _scroll.SceneObject.AddComponent<SmoothScroll>();
        // The scroll range becomes 300 - 400 = -100, and both the target and the content end
        // there.
        _content.SizeDelta = new Vector2(0, 300);
        Drag(100);
        Assert.Equal(-100f, glide.targetPositionY);
        Assert.Equal(-100f, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void Before_any_drag_the_glide_has_nowhere_to_go_and_stops_on_its_first_frame()
    {
        _content.AnchoredPosition = new Vector2(0, 50);
        // The glide begins switched on, so it runs for one frame, logs once and stops without
        // moving the content.
        var glide = _scroll.SceneObject.AddComponent<SmoothScroll>();
        using var log = new LogCapture();
        _f.Frames(5);
        Assert.Equal((true, 50f), (glide.isDragging, _content.AnchoredPosition.Y));
        Assert.Equal(1, log.Entries.Count(e => e.Message.StartsWith(GLIDE_LOG, StringComparison.Ordinal)));
    }

    /// <summary>
    /// With step 7, 31 steps cover 217 units and another would reach 224, so the content is set to
    /// 220. In the other case the content shrinks to 900, which moves the end to 900 - 400 = 500,
    /// below the glide's target.
    /// </summary>
    [Theory]
    [InlineData(7f, 100f)]  // 7-unit steps pass a target 220 units on: it snaps there
    [InlineData(2f, 1200f)] // content moved under the glide: held at the end of the range, it stops there
    public void A_glide_that_passes_its_target_snaps_to_it_and_one_held_at_an_end_stops(float step, float contentY)
    {
        var glide = _scroll.SceneObject.AddComponent<SmoothScroll>();
        glide.step = step;
        _content.AnchoredPosition = new Vector2(0, contentY);
        var released = Drag(100);
        if (contentY > 1000)
        {
            // The range shrinks below the glide's start: each step is clamped back to the new end.
            _content.SizeDelta = new Vector2(0, 900);
        }
        using var log = new LogCapture();
        _f.Frames(200);
        Assert.True(glide.isDragging);
        Assert.Equal(contentY > 1000 ? 500f : MathF.Floor(released) + 220, _content.AnchoredPosition.Y);
        // At most 110 lines in 200 frames show that the glide ended and did not keep running
        // against its limit.
        Assert.InRange(log.Entries.Count(e => e.Message.StartsWith(GLIDE_LOG, StringComparison.Ordinal)), 1, 110);
    }

    /// <summary>Presses at the centre, drags up by <paramref name="up"/> pixels in steps (out and back for 0) and releases; the content's y when released.</summary>
    private float Drag(float up)
    {
        _f.Mouse(_press, true);
        // For 0 the pointer goes out to 60 and back, so a drag takes place but its net height is
        // zero.
        var path = up == 0 ? new[] { 20f, 40f, 60f, 40f, 20f, 0f } : Enumerable.Range(1, 10).Select(i => up * i / 10).ToArray();
        foreach (var dy in path)
        {
            _f.Mouse(_press + new Vector2(0, dy), true);
        }
        // Read before the release, because the frame that releases the button already moves the
        // content.
        var released = _content.AnchoredPosition.Y;
        _f.Mouse(_press + new Vector2(0, up), false);
        return released;
    }
}

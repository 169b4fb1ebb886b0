/*
 * Drives toggles, dropdowns and a scrollbar with simulated mouse input and checks their state,
 * looks and change events. The Make helpers assemble a control with its child graphics, Tap
 * presses and releases at a screen point, and the test bed turns that into UI events. Tap
 * positions are worked out from the sizes in the helpers, so changing a size there means
 * recomputing the points in the tests. The screen is 640 by 1136 with y pointing up.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Texts;

namespace Engine.UI.Tests;

public sealed class ControlsTests : IDisposable
{
    // Screen 640x1136: a canvas child at anchored position p is centred on screen at (320 + p.x, 568 + p.y).
    private static readonly Vector2 _centre = new(320, 568);
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_toggle_flips_on_click_and_cross_fades_its_looks()
    {
        var canvas = UITestBed.CreateCanvas();
        var toggle = MakeToggle(canvas.Transform, "t", Vector2.Zero);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        _bed.Frame();
        // Both graphics are present all the time; the state shows only in their alpha, 0 for the
        // on look and 1 for the off look.
        Assert.Equal(0, toggle.Graphic!.Color.A);
        Assert.Equal(1, toggle.OffGraphic!.Color.A);

        Tap(_centre);
        Assert.True(toggle.IsOn);
        // The fade runs 0.12 s: midway after a few frames, done after it.
        Assert.InRange(toggle.Graphic.Color.A, 0.01f, 0.99f);
        _bed.Host.RunFrames(10);
        Assert.Equal(1, toggle.Graphic.Color.A);
        Assert.Equal(0, toggle.OffGraphic.Color.A);

        // The silent setter must not add a second entry to the list.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([true], seen);
    }

    /// <summary>
    /// Toggle b is tapped twice. The first tap turns a off before b goes on; the second changes
    /// nothing in a strict group, but turns b off when the group allows it, leaving no active
    /// toggle.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { false, true, false }, "a:off b:on")]
    [InlineData(true, new[] { false, false, false }, "a:off b:on b:off")]
    public void A_group_keeps_one_on_and_lets_it_off_only_when_allowed(bool allowOff, bool[] expected, string events)
    {
        var canvas = UITestBed.CreateCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowOff;
        // Centres are 150 apart and a toggle is 100 wide, so they don't overlap and a tap on the
        // screen centre hits only b.
        var toggles = new[] { -150f, 0f, 150f }.Select((x, i) => MakeToggle(canvas.Transform, ((char)('a' + i)).ToString(), new Vector2(x, 0))).ToArray();
        var log = new List<string>();
        foreach (var t in toggles)
        {
            t.Group = group;
            var name = t.Name;
            t.OnValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
        }
        // Turned on silently, so the log starts with the first tap.
        toggles[0].SetIsOnWithoutNotify(true);

        Tap(_centre);
        Tap(_centre);

        Assert.Equal(expected, toggles.Select(t => t.IsOn));
        Assert.Equal(allowOff ? null : toggles[1], group.ActiveToggle);
        Assert.Equal(events, string.Join(' ', log));
    }

    /// <summary>
    /// At y = 0 the button's bottom is at 568 - 25 = 543, leaving room for the 120 high list. At
    /// -500 it is at 68 - 25 = 43, too low, so the list must open above.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-500, true)]
    public void A_dropdown_opens_where_there_is_room_picks_an_option_and_closes_on_a_tap_outside(float y, bool above)
    {
        var canvas = UITestBed.CreateCanvas();
        var dropdown = MakeDropdown(canvas.Transform, new Vector2(0, y));
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        var at = _centre + new Vector2(0, y);

        Tap(at);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(above, dropdown.OpenedAbove);
        Assert.Equal(3, dropdown.Items.Count);
        // Items are 40 high, stacked from the list's top edge, which is the button's bottom (or 3 items over its top).
        var listTop = above ? at.Y + 25 + 120 : at.Y - 25;
        // Skips two items of 40 and goes 20 further to the middle of the third, index 2. For y = 0
        // that is 543 - 100 = 443.
        Tap(new Vector2(at.X, listTop - 40 * 2 - 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("三", dropdown.CaptionText!.Text);

        Tap(at);
        Assert.True(dropdown.IsExpanded);
        // x = 40 is left of the button and its list, which start at 320 - 100 = 220. The list
        // closes without picking, so picked keeps its single entry.
        Tap(new Vector2(40, 40));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], picked);
        // The list object is looked up only after another frame, which gives its removal time to
        // complete.
        _bed.Frame();
        Assert.Null(canvas.Transform.Find("Dropdown List"));
    }

    [Fact]
    public void A_dropdown_value_set_before_its_options_is_kept_and_then_clamped_to_them()
    {
        var canvas = UITestBed.CreateCanvas();
        var dropdown = MakeDropdown(canvas.Transform, Vector2.Zero);
        dropdown.Options = [];
        // Views set properties in the order they are written.
        dropdown.Value = 2;
        // The value 2 was out of range for the empty list but wasn't lost, so the caption becomes
        // "c" as soon as three options exist.
        dropdown.AddOptions(["a", "b", "c"]);
        Assert.Equal((2, "c"), (dropdown.Value, dropdown.CaptionText!.Text));
        // With one option left, the highest valid index is 0, so 2 is pulled down to it.
        dropdown.Options = ["only"];
        Assert.Equal((0, "only"), (dropdown.Value, dropdown.CaptionText.Text));
    }

    [Fact]
    public void A_scrollbar_takes_its_size_from_the_viewport_follows_the_scroll_view_and_drives_it()
    {
        var canvas = UITestBed.CreateCanvas();
        var scroll = UITestBed.Add<ScrollRect>(canvas.Transform, "scroll", Vector2.Zero, new Vector2(200, 200));
        scroll.SceneObject.AddComponent<Image>();
        scroll.Horizontal = false;
        // Without inertia the content stays where the drag leaves it, so the position can be
        // compared right after the mouse is released.
        scroll.Inertia = false;
        var content = SceneObject.CreateUI("content", scroll.Transform).RectTransform!;
        content.SceneObject.Layer = 5;
        // Anchored and pivoted at the top edge, the content starts scrolled to the top, which is
        // value 1. A 200 high viewport over 800 of content gives a bar size of 0.25.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 800);
        scroll.Content = content;
        var bar = UITestBed.Add<Scrollbar>(canvas.Transform, "bar", new Vector2(150, 0), new Vector2(20, 200));
        bar.SceneObject.AddComponent<Image>();
        var handle = SceneObject.CreateUI("handle", bar.Transform).RectTransform!;
        handle.SceneObject.Layer = 5;
        handle.SceneObject.AddComponent<Image>();
        bar.HandleRect = handle;
        bar.ScrollView = scroll;
        // Two frames pass before reading, so that the scroll view and the bar that follows it have
        // both settled.
        _bed.Frame();
        _bed.Frame();

        Assert.Equal(0.25f, bar.Size, 3);
        Assert.Equal(1, bar.Value, 3);
        // The handle covers the top quarter of the track (screen y 618..668).
        Assert.Equal(0.75f, handle.AnchorMin.Y, 3);

        // Drag the handle from its middle down by half the track: 0.5 of the track is 2/3 of the range.
        _bed.MouseDown(new Vector2(470, 643));
        _bed.MouseMove(new Vector2(470, 633));
        // The pointer has now moved 643 - 543 = 100 in total. The handle is 50 high in a track of
        // 200, so it can travel 150 and the value drops by 100 / 150.
        _bed.MouseMove(new Vector2(470, 543));
        _bed.MouseUp();
        Assert.Equal(1 - 100 / 150f, scroll.VerticalNormalizedPosition, 2);

        // A tap on the track below the handle pages down by its size.
        var before = bar.Value;
        // The handle now spans y 518 to 568 and the track starts at 468, so 470 is on the track
        // below it. The value goes from about 0.333 to 0.083.
        Tap(new Vector2(470, 470));
        Assert.Equal(before - 0.25f, bar.Value, 3);
        Assert.Equal(bar.Value, scroll.VerticalNormalizedPosition, 2);
    }

    /// <summary>
    /// The Image on the toggle itself gives it a surface of 100 by 50 to hit. The two looks sit
    /// side by side, 25 left and right of the centre.
    /// </summary>
    private Toggle MakeToggle(Transform parent, string name, Vector2 position)
    {
        var toggle = UITestBed.Add<Toggle>(parent, name, position, new Vector2(100, 50));
        toggle.SceneObject.AddComponent<Image>();
        toggle.OffGraphic = UITestBed.Add<Image>(toggle.Transform, "off", new Vector2(-25, 0), new Vector2(40, 40));
        toggle.Graphic = UITestBed.Add<Image>(toggle.Transform, "on", new Vector2(25, 0), new Vector2(40, 40));
        return toggle;
    }

    /// <summary>
    /// The test's list arithmetic relies on these sizes: a 50 high button, 40 high items and a
    /// template 120 high, just enough for three.
    /// </summary>
    private Dropdown MakeDropdown(Transform parent, Vector2 position)
    {
        var dropdown = UITestBed.Add<Dropdown>(parent, "dropdown", position, new Vector2(200, 50));
        dropdown.SceneObject.AddComponent<Image>();
        dropdown.CaptionText = UITestBed.Add<Text>(dropdown.Transform, "caption", Vector2.Zero, new Vector2(200, 50));
        var template = UITestBed.Add<Image>(dropdown.Transform, "template", Vector2.Zero, new Vector2(200, 120)).RectTransform;
        var item = UITestBed.Add<Image>(template, "item", Vector2.Zero, new Vector2(200, 40));
        dropdown.ItemText = UITestBed.Add<Text>(item.Transform, "label", Vector2.Zero, new Vector2(200, 40));
        dropdown.ItemCheck = UITestBed.Add<Image>(item.Transform, "check", new Vector2(-80, 0), new Vector2(20, 20));
        // The template serves only as a pattern for the opened list, so it is hidden to keep it
        // from being drawn or hit.
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        dropdown.Options = ["一", "二", "三"];
        return dropdown;
    }

    /// <summary>
    /// MouseUp takes no position, so the release happens where the press was and counts as a click
    /// rather than a drag.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _bed.MouseDown(at);
        _bed.MouseUp();
    }
}

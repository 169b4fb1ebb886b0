/*
 * Checks the horizontal, vertical and grid layout groups and the content size fitter by the
 * rectangles they leave on real scene objects. A test builds a panel, or loads one from a JSON
 * view, adds children, steps the host and then reads sizes and positions. The step is what runs
 * the layout, so a value read before it would still be the one set by hand. Positions are taken
 * from the panel's top left corner with Y pointing up, so children further down have more negative
 * Y values.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Layout;
using Engine.UI.Templates;
using Engine.UI.Texts;

namespace Engine.UI.Tests.Layout;

public sealed class LayoutGroupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own host,
    /// and Dispose ends it after the case.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The panel has no parent to stretch against, so its SizeDelta is its actual size.
    /// </summary>
    private static SceneObject Panel(Vector2 size)
    {
        var panel = new SceneObject("panel", withRectTransform: true);
        panel.RectTransform!.SizeDelta = size;
        return panel;
    }

    /// <summary>
    /// A negative width means "not given". A LayoutElement is added once any of the three is zero
    /// or more, and then all three are written, so those left out stay at -1. With none given the
    /// child has no LayoutElement at all.
    /// </summary>
    private static RectTransform Child(SceneObject parent, Vector2 size, float minWidth = -1, float preferredWidth = -1, float flexibleWidth = -1)
    {
        // The count is read before the child is attached, so the names run c0, c1, c2.
        var child = SceneObject.CreateUI("c" + parent.Transform.ChildCount, parent.Transform);
        child.RectTransform!.SizeDelta = size;
        if (minWidth >= 0 || preferredWidth >= 0 || flexibleWidth >= 0)
        {
            var element = child.AddComponent<LayoutElement>();
            (element.MinWidth, element.PreferredWidth, element.FlexibleWidth) = (minWidth, preferredWidth, flexibleWidth);
        }
        return child.RectTransform;
    }

    // Left edge and width of each child, measured from the panel's left edge.
    private static (float Left, float Width)[] Columns(SceneObject panel) =>
        [.. panel.Transform.Children.Cast<RectTransform>().Where(c => c.SceneObject.ActiveSelf).Select(c => (c.AnchoredPosition.X - c.Size.X * c.Pivot.X, c.Size.X))];

    /// <summary>
    /// Widths follow from the panel width less 20 of padding and 10 of spacing. At 400 that leaves
    /// 370: the preferred 200 fit and the other 170 make the second child 270. At 190 it leaves
    /// 160, which is 60 above the minimum sum of 100 and 0.4 of the way to the preferred 250, so
    /// the widths are 50 + 20 and 50 + 40. At 430 the spare 200 splits 50 to 150.
    /// </summary>
    public static TheoryData<string, float, (float Min, float Preferred, float Flexible)[], (float Left, float Width)[]> RowCases => new()
    {
        // Room for every preferred width: the rest goes to the flexible child alone.
        { "flexible takes the rest", 400, [(50, 100, 0), (50, 100, 1)], [(10, 100), (120, 270)] },
        // Less room than preferred: each child between its minimum and preferred by the same fraction.
        { "squeezed towards the minimum", 190, [(50, 100, 0), (50, 150, 0)], [(10, 70), (90, 90)] },
        // Less room than the minimum: children keep their minimum and overflow.
        { "never below the minimum", 60, [(50, 100, 0), (50, 100, 0)], [(10, 50), (70, 50)] },
        // Two flexible children share the rest by their weights.
        { "shared by weight", 430, [(0, 100, 1), (0, 100, 3)], [(10, 150), (170, 250)] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_horizontal_group_sizes_children_between_minimum_and_preferred_then_by_flexible(string what, float width,
        (float Min, float Preferred, float Flexible)[] children, (float Left, float Width)[] expected)
    {
        var panel = Panel(new Vector2(width, 80));
        var group = panel.AddComponent<HorizontalLayoutGroup>();
        // The first two numbers pad the sides, the last two the top and bottom, so the inner
        // height is 80 - 5 - 5 = 70.
        group.Padding = new Vector4(10, 10, 5, 5);
        (group.Spacing, group.ChildForceExpandHeight) = (10, true);
        foreach (var (min, preferred, flexible) in children)
        {
            // The 30x30 given here must not survive: a child still 30 wide or high was not sized
            // by the group.
            Child(panel, new Vector2(30, 30), min, preferred, flexible);
        }
        _host.Step();
        Assert.True(expected.SequenceEqual(Columns(panel)), $"{what}: {string.Join(", ", Columns(panel))}");
        // Heights are controlled and force-expanded: the inner height.
        Assert.All(panel.Transform.Children.Cast<RectTransform>(), c => Assert.Equal(70, c.Size.Y));
    }

    /// <summary>
    /// The two numbers are the free space before the block: none, half or all of the 200 beside the
    /// 100 wide child and of the 300 above or below the 100 high block.
    /// </summary>
    public static TheoryData<TextAlignment, float, float> AlignmentCases => new()
    {
        { TextAlignment.UpperLeft, 0, 0 },
        { TextAlignment.MiddleCenter, 100, 150 },
        { TextAlignment.LowerRight, 200, 300 },
    };

    [Theory]
    [MemberData(nameof(AlignmentCases))]
    public void Children_a_vertical_group_leaves_unsized_sit_by_its_alignment(TextAlignment alignment, float left, float top)
    {
        var panel = Panel(new Vector2(300, 400));
        // With control of both axes off, the group may move the children but must leave their
        // sizes alone.
        var group = panel.AddComponent<VerticalLayoutGroup>();
        (group.ChildControlWidth, group.ChildControlHeight, group.ChildAlignment, group.Spacing) = (false, false, alignment, 20);
        var first = Child(panel, new Vector2(100, 40));
        var second = Child(panel, new Vector2(60, 40));
        _host.Step();
        // Their own sizes stay; the block of 100 (40 + 20 + 40) sits in the 400 high panel by the alignment.
        Assert.Equal((new Vector2(100, 40), new Vector2(60, 40)), (first.Size, second.Size));
        // The position is that of the child's centre, hence half its height of 40 below the
        // block's top.
        Assert.Equal(-top - 20, first.AnchoredPosition.Y);
        // The second centre lies 40 + 20 + 20 = 80 below the block's top.
        Assert.Equal(-top - 80, second.AnchoredPosition.Y);
        // The free width is 200, so the factor is 1 and the centre is left + 50; for MiddleCenter
        // that is 150, the middle of 300.
        Assert.Equal(left * (300 - 100) / 200 + 50, first.AnchoredPosition.X);
    }

    [Fact]
    public void A_group_lays_out_again_only_when_a_child_or_its_size_changed()
    {
        var panel = Panel(new Vector2(300, 100));
        // The children have no flexible width of their own, so it is the forced expansion that
        // splits the 300 into two equal parts.
        panel.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = true;
        var a = Child(panel, new Vector2(10, 10));
        var b = Child(panel, new Vector2(10, 10));
        _host.Step();
        Assert.Equal((150f, 150f), (a.Size.X, b.Size.X));

        // A hand-made change is kept while nothing the layout depends on changed...
        a.AnchoredPosition = new Vector2(5, -5);
        // Several frames pass, since a group that laid out on every frame would overwrite the
        // position set by hand.
        _host.RunFrames(3);
        Assert.Equal(new Vector2(5, -5), a.AnchoredPosition);

        // ...and a hidden child, a new child or a resized group lays the row out again.
        b.SceneObject.SetActive(false);
        _host.Step();
        // The inactive child takes no room, so the remaining one gets the full 300.
        Assert.Equal(300, a.Size.X);
        var c = Child(panel, new Vector2(10, 10));
        _host.Step();
        Assert.Equal((150f, 150f), (a.Size.X, c.Size.X));
        panel.RectTransform!.SizeDelta = new Vector2(600, 100);
        _host.Step();
        // The new child's centre is at 300 + 150 = 450; taking off half its width gives its left
        // edge, 300.
        Assert.Equal((300f, 300f, 300f), (a.Size.X, c.Size.X, c.AnchoredPosition.X - 150));
    }

    /// <summary>
    /// Cells are 100x50 with gaps of 10, so columns start 110 apart and rows 60 apart. The fixed
    /// column count holds even where it overflows: three columns need 320 in a panel 250 wide.
    /// </summary>
    public static TheoryData<string, GridConstraint, GridAxis, int, (float X, float Y)[]> GridCases => new()
    {
        // 250 wide fits two 100 cells with a gap of 10 (210), not three (320).
        { "flexible columns", GridConstraint.Flexible, GridAxis.Horizontal, 0, [(0, 0), (110, 0), (0, 60), (110, 60), (0, 120)] },
        { "three fixed columns", GridConstraint.FixedColumnCount, GridAxis.Horizontal, 3, [(0, 0), (110, 0), (220, 0), (0, 60), (110, 60)] },
        { "two rows, filled column by column", GridConstraint.FixedRowCount, GridAxis.Vertical, 2, [(0, 0), (0, 60), (110, 0), (110, 60), (220, 0)] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_fills_cells_of_one_size_by_its_constraint(string what, GridConstraint constraint, GridAxis startAxis, int count, (float X, float Y)[] expected)
    {
        var panel = Panel(new Vector2(250, 400));
        var grid = panel.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.StartAxis) = (new Vector2(100, 50), new Vector2(10, 10), constraint, startAxis);
        // The flexible case passes 0 and leaves ConstraintCount as the group has it.
        if (count > 0)
        {
            grid.ConstraintCount = count;
        }
        for (var i = 0; i < 5; i++)
        {
            Child(panel, new Vector2(20, 20));
        }
        _host.Step();
        // Turns centres into top left corners by half a cell, 50 and 25, and flips Y so that it
        // grows downwards like the expected values.
        var cells = panel.Transform.Children.Cast<RectTransform>().Select(c => (c.AnchoredPosition.X - 50, -c.AnchoredPosition.Y - 25)).ToArray();
        Assert.True(expected.SequenceEqual(cells), $"{what}: {string.Join(", ", cells)}");
        Assert.All(panel.Transform.Children.Cast<RectTransform>(), c => Assert.Equal(new Vector2(100, 50), c.Size));
    }

    [Fact]
    public void A_fitter_grows_a_box_with_its_wrapped_text_and_a_column_with_its_rows()
    {
        var box = Panel(new Vector2(200, 10));
        var text = box.AddComponent<Text>();
        (text.FontSize, text.Text) = (20, new string('x', 10));
        // Only the height is fitted; the width of 200 has to stay because it decides where the
        // text wraps.
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _host.Step();
        Assert.Equal(24, box.RectTransform!.Size.Y, 3);
        // 40 half-width characters of 10 wrap into two lines at 200.
        text.Text = new string('x', 40);
        _host.Step();
        Assert.Equal(48, box.RectTransform.Size.Y, 3);

        var column = Panel(new Vector2(100, 10));
        var group = column.AddComponent<VerticalLayoutGroup>();
        (group.Padding, group.Spacing) = (new Vector4(0, 0, 8, 8), 4);
        // The fitter sits on the same object as the group and takes the height from what the group
        // prefers for its rows and padding.
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            var row = SceneObject.CreateUI("row" + i, column.Transform);
            row.AddComponent<LayoutElement>().PreferredHeight = 30;
        }
        _host.Step();
        Assert.Equal(8 + 30 * 3 + 4 * 2 + 8, column.RectTransform!.Size.Y);
    }

    [Fact]
    public void Groups_are_authored_in_views_by_name()
    {
        const string view = """
            { "name": "Row", "root": { "name": "Row", "rect": { "sizeDelta": [300, 60] },
              "components": [ { "type": "HorizontalLayoutGroup", "spacing": 12, "padding": [6, 6, 0, 0], "childAlignment": "MiddleCenter" },
                              { "type": "ContentSizeFitter", "horizontalFit": "PreferredSize" } ],
              "children": [ { "name": "A", "components": [ { "type": "LayoutElement", "preferredWidth": 80 } ] },
                            { "name": "B", "components": [ { "type": "LayoutElement", "preferredWidth": 40, "flexibleWidth": 1 } ] } ] } }
            """;
        // The view names components by type and their properties in camel case, with vectors as
        // number arrays and enums as strings.
        var root = ViewTemplateLoader.Load(view, "Row.view.json").Instantiate();
        _host.Step();
        var group = root.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal((12f, TextAlignment.MiddleCenter), (group.Spacing, group.ChildAlignment));
        // The fitter replaces the authored width of 300 with the preferred 144.
        Assert.Equal(6 + 80 + 12 + 40 + 6, root.RectTransform!.Size.X);
        // At exactly the preferred width nothing is left to share, so B stays at 40 despite its
        // flexible width. It starts at 6 + 80 + 12 = 98.
        Assert.Equal([(6f, 80f), (98f, 40f)], Columns(root));
    }
}

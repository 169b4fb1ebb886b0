/*
 * Checks how a RectTransform turns anchors, pivot, offsets, SizeDelta and anchored position into a
 * rectangle, and how that follows the parent's size, scale and rotation. Tests build a parent and
 * a child and read the results directly, without stepping the host. A parent without a parent of
 * its own is centred on the origin, so a 400x300 one reaches from (-200, -150) to (200, 150).
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.UI.Tests;

public sealed class RectTransformLayoutTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An offset is added to the point its anchor marks on the parent. For the stretched case the
    /// lower left is (-200 + 10, -150 + 20) and the upper right (200 - 30, 150 - 40). In the bottom
    /// band the upper anchor is at a quarter of the height, -150 + 75 = -75.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector4, Vector4> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, offsetMin, offsetMax, corners (BL.x, BL.y, TR.x, TR.y) at 400x300, then at 800x600
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(10, 20), new(-30, -40), new(-190, -130, 170, 110), new(-390, -280, 370, 260) },
        { "top-right point", new(1, 1), new(1, 1), new(1, 1), new(-60, -50), new(-10, -10), new(140, 100, 190, 140), new(340, 250, 390, 290) },
        { "centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-50, -25), new(50, 25), new(-50, -25, 50, 25), new(-50, -25, 50, 25) },
        { "horizontal stretch, vertical point", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(10, -25), new(-10, 25), new(-190, -25, 190, 25), new(-390, -25, 390, 25) },
        { "bottom band", new(0, 0), new(1, 0.25f), new(0, 0), new(0, 0), new(0, 0), new(-200, -150, 200, -75), new(-400, -300, 400, -150) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Corners_follow_anchors_under_parent_resize(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 offsetMin, Vector2 offsetMax, Vector4 before, Vector4 after)
    {
        var parent = new SceneObject("Parent", withRectTransform: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 300);
        var child = SceneObject.CreateUI(name, parent).RectTransform!;
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        // Offsets are measured from the anchors, so the anchors are set first.
        child.OffsetMin = offsetMin;
        child.OffsetMax = offsetMax;

        AssertCorners(child, before);
        Assert.Equal(offsetMin, child.OffsetMin);
        Assert.Equal(offsetMax, child.OffsetMax);

        parent.SizeDelta = new Vector2(800, 600);
        AssertCorners(child, after);
        // Offsets are relative to the anchors, so a resize never changes them.
        Assert.Equal(offsetMin, child.OffsetMin);
        Assert.Equal(offsetMax, child.OffsetMax);
    }

    [Fact]
    public void Anchored_position_and_size_delta_agree_with_offsets_and_rect()
    {
        var parent = new SceneObject("Parent", withRectTransform: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 300);
        var rt = SceneObject.CreateUI("Child", parent).RectTransform!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.25f, 0);
        rt.SizeDelta = new Vector2(-40, 60);
        rt.AnchoredPosition = new Vector2(5, 10);

        // The size is the anchor span plus SizeDelta: 400 - 40 = 360 wide and 0 + 60 high.
        Assert.Equal(new Vector2(360, 60), rt.Size);
        // The rectangle is relative to the pivot, which lies a quarter of 360, so 90, from the
        // left edge.
        Assert.Equal(new Rect(-90, 0, 360, 60), rt.Rect);
        Assert.Equal(new Vector2(5 - (-40 * 0.25f), 10), rt.OffsetMin);
        // Of the SizeDelta, the pivot's share goes to the lower offset and the rest to the upper,
        // giving 15 and -25. The edges are then at 15 and 375, again 360 apart.
        Assert.Equal(new Vector2(5 + (-40 * 0.75f), 70), rt.OffsetMax);

        rt.SetSizeWithCurrentAnchors(0, 100);
        Assert.Equal(100, rt.Size.X);
        // The anchors still span 400, so a width of 100 needs a SizeDelta of -300.
        Assert.Equal(-300, rt.SizeDelta.X);
    }

    [Fact]
    public void World_corners_include_parent_scale_and_rotation()
    {
        var parent = new SceneObject("Parent", withRectTransform: true).RectTransform!;
        parent.SizeDelta = new Vector2(200, 100);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = SceneObject.CreateUI("Child", parent).RectTransform!;
        child.SizeDelta = new Vector2(20, 10);
        child.AnchoredPosition = new Vector2(10, 0);
        // The child spans 0 to 20 by -5 to 5 in the parent, and the scale doubles both.
        AssertCorners(child, new Vector4(0, -10, 40, 10));

        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = child.GetWorldCorners();
        // A quarter turn counter-clockwise maps (x, y) to (-y, x).
        Assert.Equal(10, c[0].X, 3);
        Assert.Equal(0, c[0].Y, 3);
        Assert.Equal(-10, c[2].X, 3);
        Assert.Equal(40, c[2].Y, 3);
    }

    [Fact]
    public void Parent_resize_notifies_children()
    {
        var parent = new SceneObject("Parent", withRectTransform: true).RectTransform!;
        var child = SceneObject.CreateUI("Child", parent).RectTransform!;
        child.StretchToParent();
        var seen = new List<Vector2>();
        // Subscribed after the stretch, so that the log holds just the parent's resize, which must
        // be reported once and with the new size already in place.
        child.SizeChanged += rt => seen.Add(rt.Size);
        parent.SizeDelta = new Vector2(50, 70);
        Assert.Equal([new Vector2(50, 70)], seen);
    }

    private static void AssertCorners(RectTransform rt, Vector4 expected)
    {
        // The corners run clockwise from the bottom left: bottom left, top left, top right, bottom
        // right.
        var c = rt.GetWorldCorners();
        Assert.Equal(new Vector3(expected.X, expected.Y, 0), Round(c[0]));
        Assert.Equal(new Vector3(expected.X, expected.W, 0), Round(c[1]));
        Assert.Equal(new Vector3(expected.Z, expected.W, 0), Round(c[2]));
        Assert.Equal(new Vector3(expected.Z, expected.Y, 0), Round(c[3]));
    }

    /// <summary>
    /// Rounding to three decimals absorbs float error, so the corners can be compared for equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

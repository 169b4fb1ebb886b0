/*
 * Checks transform arithmetic, parenting, sibling order and UI rectangles on small hierarchies
 * whose results can be worked out by hand. Most of the world-space cases hang children under the
 * parent from MakeParent, which combines an offset, a quarter turn and a uniform scale, so that
 * applying them in the wrong order gives a visibly different answer. Computed vectors go through
 * Near, because the rotation leaves rounding errors that exact equality would reject.
 */
using System.Numerics;
using Engine.Core.Scene;

namespace Engine.Core.Tests;

public sealed class TransformTests : HostFixture
{
    /// <summary>
    /// Takes +Z to +X and +X to -Z; the expected positions below rely on both.
    /// </summary>
    private static readonly Quaternion _quarterTurnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    private static SceneObject MakeParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = _quarterTurnY;
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_scale_then_rotation_then_translation_up_the_hierarchy()
    {
        var parent = MakeParent();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalScale = new Vector3(1, 3, 1);

        // +Z turned a quarter about Y is +X, scaled by 2, then moved by the parent's position.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(child.Transform.Position, child.Transform.LocalToWorldMatrix.Translation);
        // Scales multiply per axis down the chain: 2*1, 2*3, 2*1.
        Near(new Vector3(2, 6, 2), child.Transform.LossyScale);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(12, 0, 0), child.Transform.TransformPoint(Vector3.Zero));
        Near(Vector3.Zero, child.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        var point = new Vector3(1, 2, 3);
        // The round trip uses a point with three different coordinates, so swapped axes or a
        // missed scale would show.
        Near(point, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(point)));

        // The child's world position has already been read, so this also fails if a value computed
        // earlier is kept after the parent moves. Without the offset of 10, only the scaled and
        // turned (2, 0, 0) remains.
        parent.Transform.LocalPosition = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Parenting_keeps_the_world_placement_only_when_asked()
    {
        var parent = MakeParent();
        var kept = new SceneObject("kept");
        kept.Transform.LocalPosition = new Vector3(1, 2, 3);
        var moved = new SceneObject("moved");
        moved.Transform.LocalPosition = new Vector3(1, 2, 3);

        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        moved.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        // The parent scales by 2, so keeping the world size means the local scale was halved on
        // attaching.
        Near(Vector3.One, kept.Transform.LossyScale);
        Assert.True(Quaternion.Dot(Quaternion.Identity, kept.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(1, 2, 3), moved.Transform.LocalPosition);
        // Local (1, 2, 3) doubles to (2, 4, 6), the turn makes it (6, 4, -2), and the parent's
        // offset of 10 on X gives (16, 4, -2).
        Near(new Vector3(16, 4, -2), moved.Transform.Position);

        // With no parent, local and world placement are the same, so the kept world position turns
        // up as the local one.
        kept.Transform.SetParent(null, true);
        Near(new Vector3(1, 2, 3), kept.Transform.LocalPosition);
        Assert.Contains(kept, SceneManager.RootObjects);
        Assert.DoesNotContain(moved, SceneManager.RootObjects);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);

        // Either call would make a loop in the hierarchy, and a walk up the parents would then not
        // end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Sibling_order_follows_insertion_and_explicit_moves()
    {
        var root = new SceneObject("root");
        var children = Enumerable.Range(0, 3).Select(i =>
        {
            var c = new SceneObject("c" + i);
            c.Transform.SetParent(root.Transform, false);
            return c;
        }).ToArray();

        children[0].Transform.SetAsLastSibling();
        Assert.Equal(["c1", "c2", "c0"], root.Transform.Children.Select(t => t.Name));
        // From c1, c2, c0 this gives c1, c0, c2; moving c2 to the front then gives c2, c1, c0.
        children[0].Transform.SetSiblingIndex(1);
        children[2].Transform.SetAsFirstSibling();
        Assert.Equal(["c2", "c1", "c0"], root.Transform.Children.Select(t => t.Name));
        Assert.Equal(2, children[0].Transform.GetSiblingIndex());
        Assert.Same(children[1].Transform, root.Transform.Find("c1"));

        var grandchild = new SceneObject("leaf");
        grandchild.Transform.SetParent(children[1].Transform, false);
        // A slash in the name descends one level per segment, and a missing segment gives null
        // rather than an exception.
        Assert.Same(grandchild.Transform, root.Transform.Find("c1/leaf"));
        Assert.Null(root.Transform.Find("c1/none"));
    }

    [Fact]
    public void Rect_transform_corners_follow_anchors_pivot_and_parent_size()
    {
        var canvas = SceneObject.CreateUI("canvas");
        canvas.RectTransform!.SizeDelta = new Vector2(640, 1136);
        var panel = SceneObject.CreateUI("panel", canvas.Transform);
        var rect = panel.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-40, 100);
        rect.AnchoredPosition = new Vector2(0, 20);

        // The anchors span the full width, so the width is 640 - 40 = 600; vertically they
        // coincide, so the height is the size delta alone, 100.
        Assert.Equal(new Vector2(600, 100), rect.Size);
        // The canvas's lower edge is at -1136 / 2 = -568. The pivot is on the panel's bottom edge
        // and sits 20 above that, so the panel runs from -548 to -448, and 300 to either side of
        // the centre.
        var corners = rect.GetWorldCorners();
        // Bottom left, top left, top right, bottom right; the canvas origin is its centre.
        Near(new Vector3(-300, -548, 0), corners[0]);
        Near(new Vector3(-300, -448, 0), corners[1]);
        Near(new Vector3(300, -448, 0), corners[2]);
        Near(new Vector3(300, -548, 0), corners[3]);
        // Offsets run from the anchor points to the corners: -300 - (-320) = 20 and -548 - (-568)
        // = 20 here, then 300 - 320 = -20 and -448 - (-568) = 120 for the maximum.
        Assert.Equal(new Vector2(20, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-20, 120), rect.OffsetMax);
    }
}

/*
 * Exercises CommonInteractiveEventTrigger in its two modes, UI elements and 3D objects. The UI
 * tests record listener names in the TriggerBed log and compare the order; the 3D tests build a
 * camera and a unit, drag with the simulated pointer and inspect the reported ground positions.
 * Get attaches the trigger and, for a 3D object with no collider, also gives it something the
 * pointer can hit.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.Scene.Collision;
using Engine.UI.Layout;
using Game.BaseSystem;
using static Game.BaseSystem.Event.CommonInteractiveEventTrigger;

namespace GameScript.Base.Tests.Input;

public sealed class CommonInteractiveEventTriggerTests : IDisposable
{
    private readonly TriggerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void On_ui_a_drag_after_the_long_press_started_gives_steps_but_no_drag_begin_and_release_ends_the_press()
    {
        var t = Get(_bed.Element, EObjectType.UI);
        // Set below the hold of 0.375 s, so the long press has begun before the first move.
        t.longPressTime = 0.25f;
        var positions = new List<Vector2>();
        t.AddOnTouchBeganListener((time, at) => _bed.Log.Add($"began {time} {at.X},{at.Y}"));
        t.AddLongPressStartListener(_bed.Record("start"));
        t.AddLongPressEndListener(_bed.Record("end"));
        t.AddDragBeginListener(_bed.Record("dragBegin"));
        t.AddDragEndListener(_bed.Record("dragEnd"));
        t.AddClickListener(_bed.Record("click"));
        t.AddDragListener_UI(p => positions.Add(p));
        _bed.Down();
        _bed.Hold(0.375f, 0.125f);
        for (var i = 0; i < 4; i++)
        {
            // The listener just records and does not move the element, so the four steps do not
            // add up to 20: each position is reckoned afresh from the element's centre. The state
            // stays LongPressing, which is why neither drag listener nor the click is logged.
            _bed.Move(5);
        }
        Assert.Equal(EState.LongPressing, t.State);
        _bed.Up();
        Assert.Equal(["began 0.25 320,568", "start", "end"], _bed.Log);
        Assert.NotEmpty(positions);
        // The element keeps its offset from the finger: its own centre (local 0, 0) plus the pointer's step.
        Assert.Equal(new Vector2(5, 0), positions[^1]);
    }

    [Fact]
    public void On_ui_a_quick_drag_gives_no_click_and_closes_with_drag_end()
    {
        var t = Get(_bed.Element, EObjectType.UI);
        t.AddClickListener(_bed.Record("click"));
        // AddDragBeginListener and AddDragEndListener each take a listener without an argument or
        // one with it. Both kinds are called, the one without first.
        t.AddDragBeginListener(_bed.Record("dragBegin"));
        t.AddDragBeginListener(_ => _bed.Log.Add("dragBeginRecord"));
        t.AddDragEndListener(_bed.Record("dragEnd"));
        t.AddDragEndListener(_ => _bed.Log.Add("dragEndRecord"));
        _bed.Down();
        // One step of 30 pixels before any long press turns the press into a drag, which ends in
        // dragEnd and rules out the click.
        _bed.Move(30);
        Assert.Equal(EState.Draging, t.State);
        _bed.Up();
        Assert.Equal(["dragBegin", "dragBeginRecord", "dragEnd", "dragEndRecord"], _bed.Log);
        Assert.Equal(EState.None, t.State);
    }

    [Fact]
    public void A_3d_object_without_a_collider_gets_a_unit_sphere_and_one_with_a_collider_keeps_it()
    {
        var bare = new SceneObject("Bare");
        Get(bare, EObjectType.ThreeD);
        var boxed = new SceneObject("Boxed");
        var box = boxed.AddComponent<BoxCollider>();
        Get(boxed, EObjectType.ThreeD);
        _bed.F.Step();
        var sphere = bare.GetComponent<SphereCollider>()!;
        // Centre 0.5 up with radius 0.5, so the sphere stands on the object's origin and reaches
        // from 0 to 1 in height.
        Assert.Equal((new Vector3(0, 0.5f, 0), 0.5f), (sphere.Center, sphere.Radius));
        Assert.Null(boxed.GetComponent<SphereCollider>());
        Assert.Same(box, boxed.GetComponent<Collider>());
    }

    /// <summary>
    /// Pitch 90 looks straight down from a height of 10, pitch 0 looks level along Z. Both run with
    /// an orthographic and a perspective camera, whose pointer rays are built differently.
    /// </summary>
    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    [InlineData(false, 0f)]
    public void A_3d_drag_lands_on_the_ground_plane_and_a_horizontal_view_delivers_nothing(bool orthographic, float pitch)
    {
        // The bed's UI element is switched off so that it cannot take the pointer in front of the
        // unit.
        _bed.Element.SetActive(false);
        var camObj = new SceneObject("MainCam") { Tag = Camera.MAIN_CAMERA_TAG };
        camObj.Transform.Position = pitch == 0 ? new Vector3(0, 0, -10) : new Vector3(0, 10, 0);
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathf.Deg2Rad);
        var camera = camObj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        var holder = new SceneObject("Cameras");
        // The holder stays inactive until _mainCamera is assigned, so the manager already has its
        // camera when it becomes active.
        holder.SetActive(false);
        holder.AddComponent<CameraManager>()._mainCamera = camera;
        holder.SetActive(true);

        var unit = new SceneObject("Unit");
        var t = Get(unit, EObjectType.ThreeD);
        var steps = new List<Drag3dInfo>();
        t.AddDragListener_3D(steps.Add);
        _bed.F.Step();
        // Half a unit up is the centre of the sphere that Get adds to the bare unit, so the press
        // lands on it from either camera.
        var at = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(0, 0.5f, 0));
        _bed.F.Mouse(at, true, 0);
        // Level with a horizontal camera, a sideways drag's ray never meets the ground.
        var step = pitch == 0 ? new Vector2(20, 0) : new Vector2(0, 20);
        _bed.Move(step.X, step.Y);
        _bed.Move(step.X, step.Y);
        _bed.Up();
        if (pitch == 0)
        {
            Assert.Empty(steps);
            return;
        }
        Assert.NotEmpty(steps);
        // Compared to three decimals, since the ray calculation leaves small rounding errors.
        Assert.All(steps, s => Assert.Equal(0f, s.groundPos.Y, 3));
        // The delta belongs to the last step alone: two moves of 20 give 20 here, not 40.
        Assert.Equal(new Vector2(0, 20), steps[^1].inputDelta);
        // Looking straight down, the object's own point plus a step up the screen lies off the object's spot on the ground.
        Assert.True(MathF.Abs(steps[^1].groundPos.Z) > 0.01f);
        // The drag went straight up the screen, so nothing may shift sideways.
        Assert.Equal(0f, steps[^1].groundPos.X, 3);
    }

    [Fact]
    public void Remove_all_keeps_only_the_long_press_end_listeners()
    {
        var t = Get(_bed.Element, EObjectType.UI);
        t.longPressTime = 0.25f;
        t.AddClickListener(_bed.Record("click"));
        t.AddLongPressStartListener(_bed.Record("start"));
        t.AddLongPressEndListener(_bed.Record("end"));
        t.RemoveAllListeners();
        _bed.Down();
        _bed.Hold(0.375f, 0.125f);
        _bed.Up();
        // A short second press that would be a click if the click listener were still there; the
        // log must gain nothing from it.
        _bed.Down();
        _bed.Up();
        Assert.Equal(["end"], _bed.Log);
    }
}

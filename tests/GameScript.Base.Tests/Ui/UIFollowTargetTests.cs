/*
 * Checks a UI plate that follows a world point: its position, visibility, clamping and
 * configuration errors. The constructor registers a main and a UI camera and builds a canvas of
 * 500x500 reference units on a 1000x1000 screen, so one unit is two pixels. A test places _target
 * directly or through ViewportToWorld, creates a plate with AddPlate and updates it by a host step
 * or ForceUpdate. Position checks turn the plate's place back into screen pixels through the UI
 * camera.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Ui;

/// <summary>
/// A name plate on a canvas drawn by an orthographic UI camera, following points seen by a main camera at the
/// origin looking along +z, on a 1000x1000 screen.
/// </summary>
public sealed class UIFollowTargetTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Camera _main;
    private readonly Camera _ui;
    private readonly SceneObject _canvas;
    private readonly SceneObject _target = new("Target");

    public UIFollowTargetTests()
    {
        Screen.SetSize(1000, 1000);
        _main = AddCamera("Main", orthographic: false, Vector3.Zero);
        var managerObject = new SceneObject("Cameras");
        // Inactive while the camera is assigned, so the manager has it when it becomes active; the
        // UI camera below is set up in the same way.
        managerObject.SetActive(false);
        managerObject.AddComponent<CameraManager>()._mainCamera = _main;
        managerObject.SetActive(true);

        _ui = AddCamera("UICamera", orthographic: true, new Vector3(0, 0, -500));
        var uiCameraObject = _ui.SceneObject;
        uiCameraObject.SetActive(false);
        uiCameraObject.AddComponent<UICamera>()._camera = _ui;
        uiCameraObject.SetActive(true);

        _canvas = SceneObject.CreateUI("UIRoot");
        var canvas = _canvas.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = _ui;
        _canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(500, 500);
        // Settles the canvas size and scale now, because some tests call ForceUpdate without a
        // host step before it.
        Canvas.ForceUpdateCanvases();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Plate : UIFollowTarget
    {
        /// <summary>
        /// One entry per OnUpdate call, so a test can check the number of updates as well as the
        /// reported visibility.
        /// </summary>
        public List<bool> Updates { get; } = [];

        protected override void OnUpdate(bool isVisible) => Updates.Add(isVisible);
    }

    /// <summary>
    /// Moves the target during the frame's update, so the plate has to be placed after it to match
    /// the new position in the same frame.
    /// </summary>
    private sealed class Mover : Component
    {
        protected override void OnUpdate() => Transform.Position += new Vector3(0.1f, 0.05f, 0);
    }

    [Fact]
    public void The_plate_sits_over_the_moving_point_in_the_frame_it_moved_shifted_by_its_ui_offset()
    {
        _target.Transform.Position = new Vector3(0, 0, 10);
        _target.AddComponent<Mover>();
        var plate = AddPlate();
        // The world offset is added before projection and the UI offset after it; the z of 7 must
        // have no effect, as the local z stays 0.
        plate.offsetWorldValue = new Vector3(0, 1, 0);
        plate.offsetUIValue = new Vector3(0, 30, 7);
        plate.SetTargetTransform(_target.Transform);

        for (var frame = 0; frame < 5; frame++)
        {
            _host.Step();
            var expected = _main.WorldToScreenPoint(_target.Transform.Position + plate.offsetWorldValue);
            // 30 canvas units are 60 screen pixels at this scale.
            var actual = _ui.WorldToScreenPoint(plate.Transform.Position);
            Assert.Equal(expected.X, actual.X, 2);
            Assert.Equal(expected.Y + 60, actual.Y, 2);
            Assert.Equal(0, plate.Transform.LocalPosition.Z);
        }
        Assert.True(plate.visible);
        Assert.True(plate.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal([true, true, true, true, true], plate.Updates);
    }

    /// <summary>
    /// The row behind the perspective camera is false although disableIfInvisible is off: clearing
    /// that flag lifts the viewport bounds, not the rule about the camera's side.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.5f, 10f, true, false)]   // on the left edge: out of view
    [InlineData(false, 1f, 0.5f, 10f, true, false)]   // on the right edge
    [InlineData(false, 0.5f, 0f, 10f, true, false)]   // on the bottom edge
    [InlineData(false, 0.001f, 0.999f, 10f, true, true)]
    [InlineData(false, 1.5f, 0.5f, 10f, false, true)] // out of view but allowed
    [InlineData(false, 0.5f, 0.5f, -10f, false, false)] // behind a perspective camera: never
    [InlineData(true, 0.5f, 0.5f, -10f, true, true)]  // behind an orthographic one: fine
    public void Visibility_follows_the_viewport_bounds_exclusive_and_the_side_of_the_camera(
        bool orthographic, float vx, float vy, float depth, bool disableIfInvisible, bool expected)
    {
        // Set before the target is placed, because ViewportToWorld reads the projection.
        _main.Orthographic = orthographic;
        _target.Transform.Position = ViewportToWorld(vx, vy, depth);
        var plate = AddPlate();
        plate.disableIfInvisible = disableIfInvisible;
        plate.SetTargetTransform(_target.Transform);

        plate.ForceUpdate();

        Assert.Equal(expected, plate.visible);
        Assert.Equal(expected, plate.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal([expected], plate.Updates);
    }

    [Fact]
    public void An_inactive_target_hides_the_plate_and_a_destroyed_one_leaves_it_where_it_was()
    {
        _target.Transform.Position = new Vector3(0, 0, 10);
        var plate = AddPlate();
        plate.SetTargetTransform(_target.Transform);
        _host.Step();
        Assert.True(plate.visible);

        _target.SetActive(false);
        _host.Step();
        Assert.False(plate.visible);
        Assert.False(plate.Transform.GetChild(0).SceneObject.ActiveSelf);

        _target.SetActive(true);
        _host.Step();
        var last = plate.Transform.Position;
        SceneObject.Destroy(_target);
        // This step carries out the destruction. The count is taken after it, so the next step
        // shows that the plate no longer updates.
        _host.Step();
        var updates = plate.Updates.Count;
        _host.Step();
        Assert.True(plate.visible);
        Assert.True(plate.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(last, plate.Transform.Position);
        Assert.Equal(updates, plate.Updates.Count);
    }

    /// <summary>
    /// The field spans 500 by 400 units. At vy 0.95 the point is at 475, but the plate's half
    /// height is 20, so its centre stops at 400 - 20 = 380. At vx 0.02 the point is at 10 and moves
    /// in to the half width, 50. A 600-unit plate cannot fit into 500, so x becomes the field's
    /// centre, 250.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 100f, 250f, 250f)]   // well inside: where the point is
    [InlineData(0.02f, 0.5f, 100f, 50f, 250f)]   // its left half off the screen: pushed in to the edge
    [InlineData(0.5f, 0.95f, 100f, 250f, 380f)]  // under the header: pushed down below it
    [InlineData(0.98f, 0.02f, 100f, 450f, 20f)]  // in a corner: in on both axes
    [InlineData(0.9f, 0.5f, 600f, 250f, 250f)]   // wider than the field: centred on it
    public void A_clamp_rect_keeps_the_plate_s_own_rectangle_inside_it(float vx, float vy, float width, float x, float y)
    {
        // The field under a 100-unit header of the 500x500 canvas; the plate is 40 units high.
        var field = SceneObject.CreateUI("Field", _canvas.Transform).RectTransform!;
        (field.AnchorMin, field.AnchorMax, field.OffsetMin, field.OffsetMax) = (Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -100));
        _target.Transform.Position = ViewportToWorld(vx, vy, 10);
        var plate = AddPlate();
        plate.SceneObject.RectTransform!.SizeDelta = new Vector2(width, 40);
        plate.clampRect = field;
        plate.SetTargetTransform(_target.Transform);

        plate.ForceUpdate();

        // Canvas units are two screen pixels here.
        var centre = _ui.WorldToScreenPoint(plate.Transform.Position);
        Assert.Equal(x * 2, centre.X, 1);
        Assert.Equal(y * 2, centre.Y, 1);
        Assert.True(plate.visible);
    }

    [Theory]
    [InlineData("stretched", "This RectTransform has Anchors")]
    [InlineData("no target", "Expected to have 'target' set to a valid transform")]
    [InlineData("no main camera", "UIFollowTarget gameCamera Null, target:Target ")]
    public void Configuration_errors_are_logged_once_and_disable_the_component(string fault, string error)
    {
        using var log = new LogCapture();
        var plate = AddPlate();
        switch (fault)
        {
            case "stretched":
                // With a target set, the anchors are the sole fault; a difference of 0.00001 is
                // enough to count as stretched.
                plate.SetTargetTransform(_target.Transform);
                ((RectTransform)plate.Transform).AnchorMax = new Vector2(0.5f, 0.50001f);
                break;
            case "no target":
                break;
            default:
                plate.SetTargetTransform(_target.Transform);
                // The target stays valid. The step completes the destruction before the manager
                // searches again, and the expected error shows that the remaining UI camera is not
                // taken instead.
                SceneObject.Destroy(_main.SceneObject);
                _host.Step();
                CameraManager.ReFindMainCamera();
                break;
        }
        // Three frames must give one log entry, so the component has to switch itself off at the
        // first error.
        _host.RunFrames(3);

        Assert.False(plate.Enabled);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message == error);
    }

    private Plate AddPlate()
    {
        var plate = SceneObject.CreateUI("Plate", _canvas.Transform);
        // This child has index 0 and is the object whose active state the visibility tests read.
        SceneObject.CreateUI("Name", plate.Transform).RectTransform!.SizeDelta = new Vector2(80, 20);
        return plate.AddComponent<Plate>();
    }

    private Vector3 ViewportToWorld(float vx, float vy, float depth)
    {
        // Half the visible height at this depth; the screen is square, so it also serves as half
        // the width. Abs keeps the offset from changing sign for a point behind the camera. For
        // example, vx 1.5 gives x = 2 * halfH, twice as far out as the right edge.
        var halfH = _main.Orthographic ? _main.OrthographicSize : MathF.Abs(depth) * MathF.Tan(_main.FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3((vx - 0.5f) * 2 * halfH, (vy - 0.5f) * 2 * halfH, depth);
    }

    private static Camera AddCamera(string name, bool orthographic, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }
}

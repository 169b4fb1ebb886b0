/*
 * Checks how cameras convert between world, viewport and screen space, in which order they render
 * canvases, and which one counts as the main camera. Create places an unrotated camera,
 * CameraCanvas hangs a one-colour canvas on it, and the test bed supplies an 800 by 600 screen and
 * runs frames. Screen and viewport points have their origin at the bottom left, and their z is the
 * distance in front of the camera. The Round helpers remove float noise before exact comparison.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Layout;

namespace Engine.UI.Tests;

public sealed class CameraTests : IDisposable
{
    private readonly UITestBed _bed = new(800, 600);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Orthographic_camera_maps_its_view_box_onto_the_screen()
    {
        var cam = Create(new Vector3(10, 0, -10), ortho: true);
        cam.OrthographicSize = 3;
        Assert.Equal(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(10, 0, 0)));
        // Half height 3 and aspect 4:3 make the view 8 wide.
        Assert.Equal(new Vector3(800, 600, 10), Round(cam.WorldToScreenPoint(new Vector3(14, 3, 0))));
        // The inverse at the bottom-left pixel: x = 10 - 4, y = -3, and depth 10 from a camera at
        // z = -10 gives z = 0.
        Assert.Equal(new Vector3(6, -3, 0), Round(cam.ScreenToWorldPoint(new Vector3(0, 0, 10))));
        var ray = cam.ScreenPointToRay(new Vector2(400, 300));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        // Behind the camera still has a position; only z tells it is behind.
        Assert.Equal(-5, cam.WorldToViewportPoint(new Vector3(10, 0, -15)).Z);
    }

    [Fact]
    public void Perspective_camera_projects_by_field_of_view_and_round_trips()
    {
        var cam = Create(Vector3.Zero, ortho: false);
        cam.FieldOfView = 90;
        // At distance 2 with a 90 degree view the half height is 2, the half width 2 * 4/3.
        Assert.Equal(new Vector3(1, 1, 2), Round(cam.WorldToViewportPoint(new Vector3(8f / 3f, 2, 2))));
        var world = new Vector3(1.5f, -0.5f, 7);
        // The screen point carries its depth in z, without which a perspective view could not
        // recover one world point.
        Assert.Equal(Round(world), Round(cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world))));
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -1)).Z < 0);

        // A yaw of 90 degrees turns the view direction from +Z to +X, so a point 5 along X lands
        // in the centre at depth 5.
        cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(new Vector3(0.5f, 0.5f, 5), Round(cam.WorldToViewportPoint(new Vector3(5, 0, 0))));
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.Equal(new Vector3(1, 0, 0), Round(ray.Direction));
    }

    [Fact]
    public void Viewport_rect_limits_the_screen_mapping()
    {
        var cam = Create(Vector3.Zero, ortho: true);
        // The right half of the screen covers x 400 to 800, so the viewport centre is 400 + 0.5 *
        // 400 = 600. The aspect becomes 400 / 600, not that of the full screen.
        cam.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Vector3(600, 300, 0), cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 0)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(600, 300, 0)));
        Assert.Equal(2f / 3f, cam.Aspect, 4);
    }

    [Fact]
    public void Screen_point_to_local_point_in_a_camera_canvas()
    {
        var cam = Create(new Vector3(0, 0, -50), ortho: true);
        // A half height of 300 on a 600 pixel screen makes one world unit one pixel, so the
        // offsets below can be read as pixels.
        cam.OrthographicSize = 300;
        var canvas = UITestBed.CreateCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 20;
        // The panel's centre is at screen (400 + 100, 300 + 50) = (500, 350), and it spans x 400
        // to 600 and y 300 to 400.
        var panel = UITestBed.Add<Image>(canvas.Transform, "panel", new Vector2(100, 50), new Vector2(200, 100)).RectTransform;
        // A frame runs before the conversions, so they see the canvas after it has been updated
        // for its camera.
        _bed.Frame();

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(500 + 30, 350 - 20), cam, out var local));
        Assert.Equal(new Vector2(30, -20), Round(local));
        // x = 590 is just inside the right edge at 600, and 610 just outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(590, 390), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(610, 390), cam));
        var screen = RectTransformUtility.WorldToScreenPoint(cam, panel.Position);
        Assert.Equal(new Vector2(500, 350), new Vector2(MathF.Round(screen.X, 2), MathF.Round(screen.Y, 2)));
    }

    [Fact]
    public void Overlay_cameras_render_right_after_their_base_camera()
    {
        // The camera with the higher depth is created first, so creation order alone can't produce
        // the expected result.
        var late = Create(Vector3.Zero, true);
        late.Depth = 5;
        var early = Create(Vector3.Zero, true);
        early.Depth = -1;
        var overlay = Create(Vector3.Zero, true);
        overlay.RenderType = CameraRenderType.Overlay;
        // An overlay camera that is in no stack. Its black canvas must not appear in the draw
        // list.
        var stray = Create(Vector3.Zero, true);
        stray.RenderType = CameraRenderType.Overlay;
        early.CameraStack.Add(overlay);

        var uiLate = CameraCanvas(late, Color.Red);
        var uiOverlay = CameraCanvas(overlay, Color.Blue);
        var uiEarly = CameraCanvas(early, Color.Green);
        var uiStray = CameraCanvas(stray, Color.Black);
        _bed.Frame();
        // Green at depth -1 comes first, then blue from its stack, then red at depth 5.
        Assert.Equal([Color.Green, Color.Blue, Color.Red], _bed.DrawList.Commands.ToArray().Select(c => c.Color));
        // The canvases still exist, so black is missing because of its camera and not because its
        // canvas was destroyed.
        Assert.All(new[] { uiLate, uiOverlay, uiEarly, uiStray }, c => Assert.True(c.IsAlive));
    }

    [Fact]
    public void Main_camera_is_the_enabled_camera_tagged_main()
    {
        Assert.Null(Camera.Main);
        var cam = Create(Vector3.Zero, false);
        // Being the sole camera isn't enough; the tag is needed too.
        Assert.Null(Camera.Main);
        cam.SceneObject.Tag = Camera.MAIN_CAMERA_TAG;
        Assert.Same(cam, Camera.Main);
        cam.Enabled = false;
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// The image colour tells which camera a draw command came from.
    /// </summary>
    private static Canvas CameraCanvas(Camera cam, Color color)
    {
        var canvas = UITestBed.CreateCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        UITestBed.Add<Image>(canvas.Transform, "img", Vector2.Zero, new Vector2(10, 10)).Color = color;
        return canvas;
    }

    /// <summary>
    /// The camera is left unrotated, so it looks along +Z.
    /// </summary>
    private static Camera Create(Vector3 position, bool ortho)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}

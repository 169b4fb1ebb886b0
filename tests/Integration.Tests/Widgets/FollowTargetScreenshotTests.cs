using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using Game.BaseSystem;
using StbImageSharp;

namespace Integration.Tests.Widgets;

/// <summary>
/// A name plate on the scene UI root, drawn by an orthographic UI camera, following an object that moves in front
/// of a perspective main camera; shot in a real window under Xvfb. The PNGs stay beside the tests.
/// </summary>
public sealed class FollowTargetScreenshotTests
{
    private const int WIDTH = 360;
    private const int HEIGHT = 640;
    private const float PLATE_LIFT = 40;

    private sealed class Mover : Component
    {
        protected override void OnUpdate() => Transform.Position += new Vector3(0.02f, 0.01f, 0);
    }

    [SkippableFact]
    public void The_plate_is_drawn_over_the_projected_point_of_its_moving_target_and_not_at_all_out_of_view()
    {
        var (backend, host) = RealWindow.Open("follow", WIDTH, HEIGHT);
        try
        {
            var main = new SceneObject("MainCamera").AddComponent<Camera>();
            var rig = new SceneObject("Cameras");
            rig.SetActive(false);
            rig.AddComponent<CameraManager>()._mainCamera = main;
            rig.SetActive(true);
            var uiRoot = UIRoot();
            SceneUIManager.Initialize(uiRoot.Transform);

            var target = new SceneObject("Walker");
            target.Transform.Position = new Vector3(-1, -1, 8);
            target.AddComponent<Mover>();
            var plate = SceneObject.CreateUI("NamePlate", SceneUIManager.RootTf);
            var face = SceneObject.CreateUI("Face", plate.Transform);
            face.RectTransform!.SizeDelta = new Vector2(80, 24);
            face.AddComponent<Image>().Color = Color.Green;
            var follow = plate.AddComponent<UIFollowTarget>();
            follow.offsetUIValue = new Vector3(0, PLATE_LIFT, 0);
            follow.SetTargetTransform(target.Transform);

            host.RunFrames(20);
            var shot = Shoot(host, backend, "follow-target.png");
            var projected = main.WorldToScreenPoint(target.Transform.Position);
            var scale = uiRoot.GetComponent<Canvas>()!.ScaleFactor;
            var (found, centre, size) = GreenBox(shot);
            Assert.True(found, "no plate in follow-target.png");
            Assert.Equal(projected.X, centre.X, 1.5f);
            Assert.Equal(projected.Y + PLATE_LIFT * scale, centre.Y, 1.5f);
            Assert.Equal(80 * scale, size.X, 2f);

            target.Transform.Position = new Vector3(0, 0, -5);
            host.RunFrames(2);
            Assert.False(GreenBox(Shoot(host, backend, "follow-target-behind.png")).Found, "a plate whose target is behind the camera was drawn");
        }
        finally
        {
            SceneUIManager.Dispose();
            host.Shutdown();
            CameraManager.ReFindMainCamera();
        }
    }

    /// <summary>The sample's kind of UI root: a screen-space canvas drawn by an orthographic UI camera, scaled from the design size.</summary>
    private static SceneObject UIRoot()
    {
        var cameraObject = new SceneObject("UICamera");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Depth = 10;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<UICamera>()._camera = camera;
        cameraObject.SetActive(true);
        var uiRoot = SceneObject.CreateUI("UIRoot");
        var canvas = uiRoot.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        uiRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);
        Canvas.ForceUpdateCanvases();
        return uiRoot;
    }

    private static ImageResult Shoot(GameHost host, RaylibBackend backend, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name);
        File.Delete(path);
        backend.RequestScreenshot(path);
        host.Step();
        Assert.True(backend.LastScreenshotSaved, name + " was not saved");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>Centre (screen pixels, y up) and size of the green pixels.</summary>
    private static (bool Found, Vector2 Centre, Vector2 Size) GreenBox(ImageResult image)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var row = 0; row < image.Height; row++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = (row * image.Width + x) * 3;
                if (image.Data[i] < 60 && image.Data[i + 1] > 200 && image.Data[i + 2] < 60)
                {
                    var y = image.Height - 1 - row;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }
        return maxX < 0
            ? (false, default, default)
            : (true, new Vector2((minX + maxX + 1) / 2f, (minY + maxY + 1) / 2f), new Vector2(maxX - minX + 1, maxY - minY + 1));
    }
}

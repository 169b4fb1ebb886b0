using System.Numerics;
using System.Text.Json;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Game.BaseSystem;

namespace WindowShots.Scenarios;

/// <summary>
/// A green name plate on the scene UI root, drawn by an orthographic UI camera, following an object that moves in
/// front of a perspective main camera; then the object behind the camera. Beside the shots, where the plate must be:
/// the target's projected point (screen pixels, y up), the lift and the canvas scale.
/// </summary>
public static class FollowTargetShot
{
    public const float PLATE_LIFT = 40;
    public const float PLATE_WIDTH = 80;

    private sealed class Mover : Component
    {
        protected override void OnUpdate() => Transform.Position += new Vector3(0.02f, 0.01f, 0);
    }

    public static void Run(ShotWindow window, string outDir)
    {
        var host = window.Host;
        UIRendererSystem.Install(host, window.Backend.Renderer);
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
        face.RectTransform!.SizeDelta = new Vector2(PLATE_WIDTH, 24);
        face.AddComponent<Image>().Color = Color.Green;
        var follow = plate.AddComponent<UIFollowTarget>();
        follow.offsetUIValue = new Vector3(0, PLATE_LIFT, 0);
        follow.SetTargetTransform(target.Transform);

        host.RunFrames(19);
        window.Shoot(Path.Combine(outDir, "follow-target.png"), frames: 0);
        // The shot is the frame just drawn: the target has not moved since.
        var projected = main.WorldToScreenPoint(target.Transform.Position);
        var scale = uiRoot.GetComponent<Canvas>()!.ScaleFactor;
        File.WriteAllText(Path.Combine(outDir, "follow-target.json"),
            JsonSerializer.Serialize(new { ProjectedX = projected.X, ProjectedY = projected.Y, Lift = PLATE_LIFT, Width = PLATE_WIDTH, Scale = scale }));

        target.Transform.Position = new Vector3(0, 0, -5);
        window.Shoot(Path.Combine(outDir, "follow-target-behind.png"), frames: 2);
        SceneUIManager.Dispose();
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
}

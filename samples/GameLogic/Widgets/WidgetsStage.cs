/*
 * Builds a small scene under one root object and pairs each moving walker with a UI plate. The
 * constructor does all the building: it adds a camera only when CameraManager has no main one,
 * then AddWalker makes each walker and hands its transform to CreatePlate. The plates hang under
 * the scene UI root instead of the stage's own root, so they are also kept in a list, and Dispose
 * has to destroy both.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using Game.BaseSystem;

namespace GameLogic.Widgets;

/// <summary>
/// A small scene for the widgets screen: a main camera (when the game has none yet) and two walkers, each with a
/// name plate on the scene UI root that follows it. Disposing removes all of it.
/// </summary>
public sealed class WidgetsStage : IDisposable
{
    /// <summary>Canvas units the name sits above the walker's point.</summary>
    public const float PLATE_LIFT = 50;

    private readonly SceneObject _root = new("WidgetsStage");
    private readonly List<SceneObject> _plates = [];

    public WidgetsStage()
    {
        if (CameraManager.mainCamera == null)
        {
            var cameraObject = new SceneObject("StageCamera");
            cameraObject.Transform.SetParent(_root.Transform);
            var camera = cameraObject.AddComponent<Camera>();
            camera.CullingMask = 0;
            // The object is inactive while CameraManager is added, so _mainCamera is already set
            // when the object is activated.
            cameraObject.SetActive(false);
            cameraObject.AddComponent<CameraManager>()._mainCamera = camera;
            cameraObject.SetActive(true);
        }
        // Speeds are turns per second: 0.15 makes a lap in about 6.7 seconds, and -0.2 makes one
        // in 5 seconds the other way round.
        AddWalker("小明", new Vector3(-2, -3, 10), 0.15f);
        AddWalker("小红", new Vector3(2, -3.5f, 10), -0.2f);
    }

    public IReadOnlyList<SceneObject> Plates => _plates;

    public void Dispose()
    {
        foreach (var plate in _plates)
        {
            SceneObject.Destroy(plate);
        }
        _plates.Clear();
        // Takes the walkers with it, and the camera if the constructor made one, as they are
        // children of this root.
        SceneObject.Destroy(_root);
    }

    private void AddWalker(string name, Vector3 centre, float speed)
    {
        var walker = new SceneObject(name);
        walker.Transform.SetParent(_root.Transform);
        walker.Transform.Position = centre;
        var walk = walker.AddComponent<Walker>();
        walk.centre = centre;
        walk.speed = speed;
        // Without a scene UI root the walker still walks but gets no plate, so Plates can hold
        // fewer entries than there are walkers.
        if (SceneUIManager.RootTf is not { } sceneUI)
        {
            GameLogger.Error("[GameLogic] no scene UI root: the walkers get no name plates");
            return;
        }
        _plates.Add(CreatePlate(name, sceneUI, walker.Transform));
    }

    private static SceneObject CreatePlate(string name, RectTransform parent, Transform target)
    {
        var plate = SceneObject.CreateUI(name + "Plate", parent);
        plate.Layer = UICamera.UI_LAYER;
        // The plate is lifted by PLATE_LIFT through the follow offset below, so a marker 50 units
        // under the plate's centre lands back on the walker's point.
        var marker = SampleUI.Child(plate.Transform, "Marker", new Vector2(18, 18), new Vector2(0, -PLATE_LIFT));
        marker.AddComponent<Image>().Color = new Color(1f, 0.75f, 0.2f);
        var bg = SampleUI.Child(plate.Transform, "Bg", new Vector2(140, 40), Vector2.Zero);
        bg.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var label = SampleUI.Child(plate.Transform, "Name", new Vector2(140, 40), Vector2.Zero).AddComponent<Text>();
        label.Text = name;
        label.FontSize = 26;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        var follow = plate.AddComponent<UIFollowTarget>();
        follow.offsetUIValue = new Vector3(0, PLATE_LIFT, 0);
        follow.SetTargetTransform(target);
        return plate;
    }
}

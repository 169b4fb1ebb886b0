using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;

namespace Game.BaseSystem;

/// <summary>
/// The game logic's UI desktop in one call: a UI camera that draws the window layer only (that is what hides a
/// window moved to the hide layer), a root canvas scaled from the design size, the UI helper that adapts that
/// canvas to the screen (at start and on every size change, with the safe area on the desktop), and the desktop
/// the window manager places windows on, with the scene and top UI roots beside it.
/// </summary>
public static class UIDesktop
{
    public const string ROOT_NAME = "UIRoot";
    public const string DESKTOP_NAME = "Desktop";
    public const string CAMERA_NAME = "UICamera";
    public const string HELPER_NAME = "UIHelper";

    /// <summary>
    /// Builds the camera, root canvas, UI helper and desktop, initialises the window manager and both UI roots, and
    /// returns the desktop. <paramref name="configureHelper"/> sets the helper's scene fields (its materials and
    /// placeholder sprite) before it publishes them.
    /// </summary>
    public static SceneObject Create(Action<UIHelper>? configureHelper = null)
    {
        var cameraObject = new SceneObject(CAMERA_NAME) { SurvivesSceneChange = true };
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.CullingMask = 1 << UIWindow.WINDOW_SHOW_LAYER;
        camera.Depth = 10;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<UICamera>()._camera = camera;
        cameraObject.SetActive(true);

        var uiRoot = SceneObject.CreateUI(ROOT_NAME);
        uiRoot.SurvivesSceneChange = true;
        uiRoot.Layer = UIWindow.WINDOW_SHOW_LAYER;
        var canvas = uiRoot.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var scaler = uiRoot.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);

        var desktop = SceneObject.CreateUI(DESKTOP_NAME, uiRoot.Transform);
        desktop.Layer = UIWindow.WINDOW_SHOW_LAYER;
        desktop.RectTransform!.StretchToParent();
        WindowManager.Initalize(desktop);

        var helperObject = new SceneObject(HELPER_NAME) { SurvivesSceneChange = true };
        // Fields are set before it wakes, which is when it publishes them.
        helperObject.SetActive(false);
        var helper = helperObject.AddComponent<UIHelper>();
        helper.TargetCanvas = canvas;
        configureHelper?.Invoke(helper);
        helperObject.SetActive(true);
        UIHelper.ResizeCanvasToFitScreen();
        Canvas.ForceUpdateCanvases();
        SceneUIManager.Initialize(uiRoot.Transform);
        TopUIManager.Initialize(uiRoot.Transform);
        return desktop;
    }
}

/*
 * Exercises CameraManager, a scene component whose current main camera, shake and UI camera are
 * reached through static members. The Manager helper returns a manager that is still inactive, and
 * activating its object is what enters it as a candidate for main camera. Frames come from the
 * fixture. Because the static state outlives a test, each one ends by disabling its managers or
 * removing the UI camera.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Game.BaseSystem;
using GameScript.Base.Tests.Ui;

namespace GameScript.Base.Tests.Render;

public sealed class CameraManagerTests : IDisposable
{
    private readonly BaseLayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static (CameraManager Manager, Camera Camera) Manager(string name)
    {
        var rig = new SceneObject(name + "Rig");
        var camObj = new SceneObject(name);
        camObj.Transform.SetParent(rig.Transform);
        // The camera sits off its rig's origin, so a test can tell a moved rig from a moved
        // camera.
        camObj.Transform.LocalPosition = new Vector3(0, 0, -3);
        var camera = camObj.AddComponent<Camera>();
        var holder = new SceneObject(name + "Manager");
        // Kept inactive so that _mainCamera is set before the manager is first enabled.
        holder.SetActive(false);
        var manager = holder.AddComponent<CameraManager>();
        manager._mainCamera = camera;
        return (manager, camera);
    }

    [Fact]
    public void The_latest_enabled_manager_wins_and_disabling_falls_back()
    {
        var (first, cam1) = Manager("A");
        var (second, cam2) = Manager("B");
        first.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        Assert.Same(cam2, CameraManager.mainCamera);

        second.Enabled = false;
        Assert.Same(cam1, CameraManager.mainCamera);
        first.Enabled = false;
        Assert.Null(CameraManager.mainCamera);
    }

    [Fact]
    public void A_shake_moves_the_camera_parent_restarts_on_a_second_call_and_returns_to_the_origin()
    {
        // With no manager enabled, a shake request is ignored and does not throw.
        CameraManager.ShakeSceneCamera(0.5f, Vector3.One);
        Assert.False(CameraManager.IsShaking);

        var (manager, camera) = Manager("Shaken");
        manager.SceneObject.SetActive(true);
        var rig = camera.Transform.Parent!;
        CameraManager.ShakeSceneCamera(0.5f, new Vector3(2, 2, 0));
        _f.Frames(10);
        Assert.NotEqual(Vector3.Zero, rig.LocalPosition);
        CameraManager.ShakeSceneCamera(0.5f, new Vector3(2, 2, 0));
        // At 1/60 s a frame, 25 frames after the second call make about 0.42 s, still within its
        // 0.5 s. Counted from the first call, 35 frames make about 0.58 s, so a shake that had not
        // restarted would be over.
        _f.Frames(25);
        Assert.True(CameraManager.IsShaking);
        _f.Frames(10);
        Assert.False(CameraManager.IsShaking);
        Assert.Equal(Vector3.Zero, rig.LocalPosition);
        Assert.Equal(new Vector3(0, 0, -3), camera.Transform.LocalPosition);

        CameraManager.ShakeSceneCamera(0.5f, Vector3.One);
        manager.Enabled = false;
        Assert.False(CameraManager.IsShaking);
    }

    [Fact]
    public void An_overlay_camera_is_stacked_once_on_the_ui_camera()
    {
        var ui = new SceneObject("UICam").AddComponent<Camera>();
        CameraManager.InitUICamera(ui);
        // A null camera leaves the registered one in place.
        CameraManager.InitUICamera(null);
        Assert.Same(ui, CameraManager.uiCamera);
        var overlay = new SceneObject("Overlay").AddComponent<Camera>();
        CameraManager.AddOverlayCameraToUICamera(overlay);
        CameraManager.AddOverlayCameraToUICamera(overlay);
        Assert.Equal(CameraRenderType.Overlay, overlay.RenderType);
        Assert.Equal([overlay], ui.CameraStack);
        CameraManager.RemoveOverlayCameraFromUICamera(overlay);
        Assert.Empty(ui.CameraStack);
        // The argument here is the overlay and not the registered camera, yet uiCamera is cleared.
        CameraManager.RemoveUICamera(overlay);
        Assert.Null(CameraManager.uiCamera);
    }
}

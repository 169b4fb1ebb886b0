using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Game.BaseSystem;

/// <summary>Publishes the camera that renders the UI, for screen and canvas conversions anywhere in the system.</summary>
public sealed class UICamera : Component
{
    /// <summary>The engine layer named "UI", which the UI camera draws.</summary>
    public const int UI_LAYER = 5;

    /// <summary>The camera, assigned in the scene.</summary>
    public Camera? _camera;

    /// <summary>The running host's UI camera, or none.</summary>
    public static Camera? camera
    {
        get => HostState<Published>.Existing?.Camera;
        set => HostState<Published>.Value.Camera = value;
    }

    protected override void OnAwake()
    {
        camera = _camera;
        CameraManager.InitUICamera(_camera);
    }

    protected override void OnDestroy()
    {
        CameraManager.RemoveUICamera(_camera);
        camera = null;
    }

    private sealed class Published
    {
        public Camera? Camera;
    }
}

using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.Scene.Cameras;

namespace Game.BaseSystem;

/// <summary>
/// Tracks, for the whole application, the main scene camera and the UI camera. Each enabled manager
/// contributes its camera; the most recently enabled one is the main camera and disabling it falls back
/// to the one enabled before. Overlay cameras stack on the UI camera; the scene camera shakes through its parent.
/// </summary>
public sealed class CameraManager : Component
{
    private static readonly Predicate<Camera> _isGone = static c => c.IsDestroyed;
    private static readonly Action _onShakeEnd = OnShakeEnd;

    /// <summary>The camera this component contributes (set in the scene).</summary>
    public Camera? _mainCamera;

    public static Camera? mainCamera
    {
        get => S.MainCamera;
        set => S.MainCamera = value;
    }

    public static Camera? uiCamera
    {
        get => S.UICamera;
        set => S.UICamera = value;
    }

    /// <summary>True while a shake started by <see cref="ShakeSceneCamera"/> is running.</summary>
    public static bool IsShaking => S.ShakeCameraTweenHandle.IsPlaying;

    /// <summary>The running host's cameras: a new host starts with none.</summary>
    private static State S => HostState<State>.Value;

    public static void ReFindMainCamera()
    {
        // A camera destroyed while its manager stays enabled must not come back as main.
        var state = S;
        state.MainCameras.RemoveAll(_isGone);
        if (state.MainCameras.Count > 0)
        {
            state.MainCamera = state.MainCameras[^1];
            state.ShakeCameraTf = state.MainCamera.Transform.Parent;
        }
        else
        {
            state.MainCamera = null;
        }
    }

    public static void InitUICamera(Camera? uiCam)
    {
        if (uiCam != null)
        {
            uiCamera = uiCam;
        }
    }

    /// <summary>Clears the UI camera whatever camera is passed: only one UI camera exists at a time.</summary>
    public static void RemoveUICamera(Camera? uiCam = null) => uiCamera = null;

    public static void AddOverlayCameraToUICamera(Camera overlayCamera)
    {
        ArgumentNullException.ThrowIfNull(overlayCamera);
        if (overlayCamera.RenderType != CameraRenderType.Overlay)
        {
            overlayCamera.RenderType = CameraRenderType.Overlay;
        }
        var ui = uiCamera;
        if (ui != null && !ui.CameraStack.Contains(overlayCamera))
        {
            ui.CameraStack.Add(overlayCamera);
        }
    }

    public static void RemoveOverlayCameraFromUICamera(Camera overlayCamera) => uiCamera?.CameraStack.Remove(overlayCamera);

    /// <summary>Shakes the main camera's parent about its local origin for <paramref name="duration"/> seconds, per-axis amplitude <paramref name="magnitude"/>.</summary>
    public static void ShakeSceneCamera(float duration, Vector3 magnitude)
    {
        var state = S;
        if (state.MainCamera == null || state.ShakeCameraTf is not { IsDestroyed: false } shakeTf)
        {
            return;
        }
        AbortShake();
        var shake = Tween.Sequence(Tween.ShakePosition(shakeTf, duration, magnitude, isLocal: true), Tween.Callback(_onShakeEnd));
        state.ShakeCameraTweenHandle = TweenManager.Play(shake);
    }

    protected override void OnEnable()
    {
        if (_mainCamera != null)
        {
            S.MainCameras.Add(_mainCamera);
        }
        ReFindMainCamera();
    }

    protected override void OnDisable()
    {
        if (_mainCamera != null)
        {
            S.MainCameras.Remove(_mainCamera);
        }
        ReFindMainCamera();
        AbortShake();
    }

    private static void AbortShake()
    {
        var state = S;
        TweenManager.Abort(state.ShakeCameraTweenHandle);
        state.ShakeCameraTweenHandle = TweenHandle.None;
    }

    private static void OnShakeEnd()
    {
        var state = S;
        if (state.ShakeCameraTf is { IsDestroyed: false } tf)
        {
            tf.LocalPosition = Vector3.Zero;
        }
        state.ShakeCameraTweenHandle = TweenHandle.None;
    }

    private sealed class State
    {
        public readonly List<Camera> MainCameras = [];
        public Camera? MainCamera;
        public Camera? UICamera;
        public Transform? ShakeCameraTf;
        public TweenHandle ShakeCameraTweenHandle;
    }
}

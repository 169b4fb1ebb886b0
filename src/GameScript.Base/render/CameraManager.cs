using System.Numerics;
using Engine.Core;
using Engine.Framework;
using Engine.UI;

namespace Game.BaseSystem;

/// <summary>
/// Tracks, for the whole application, the main scene camera and the UI camera. Each enabled manager
/// contributes its camera; the most recently enabled one is the main camera and disabling it falls back
/// to the one enabled before. Overlay cameras stack on the UI camera; the scene camera shakes through its parent.
/// </summary>
public sealed class CameraManager : Component
{
    private static readonly List<Camera> _mainCameras = [];
    private static readonly Predicate<Camera> _isGone = static c => c.IsDestroyed;
    private static readonly Action _onShakeEnd = OnShakeEnd;
    private static Transform? _shakeCameraTf;
    private static TweenHandle _shakeCameraTweenHandle;

    /// <summary>The camera this component contributes (set in the scene).</summary>
    public Camera? _mainCamera;

    public static Camera? mainCamera { get; set; }

    public static Camera? uiCamera { get; set; }

    /// <summary>True while a shake started by <see cref="ShakeSceneCamera"/> is running.</summary>
    public static bool IsShaking => _shakeCameraTweenHandle.IsPlaying;

    public static void ReFindMainCamera()
    {
        // A camera destroyed without its manager being disabled (a host torn down) must not come back as main.
        _mainCameras.RemoveAll(_isGone);
        if (_mainCameras.Count > 0)
        {
            mainCamera = _mainCameras[^1];
            _shakeCameraTf = mainCamera.Transform.Parent;
        }
        else
        {
            mainCamera = null;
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
        if (mainCamera == null || _shakeCameraTf == null || _shakeCameraTf.IsDestroyed)
        {
            return;
        }
        AbortShake();
        var shake = Tween.Sequence(Tween.ShakePosition(_shakeCameraTf, duration, magnitude, isLocal: true), Tween.Callback(_onShakeEnd));
        _shakeCameraTweenHandle = TweenManager.Play(shake);
    }

    protected override void OnEnable()
    {
        if (_mainCamera != null)
        {
            _mainCameras.Add(_mainCamera);
        }
        ReFindMainCamera();
    }

    protected override void OnDisable()
    {
        if (_mainCamera != null)
        {
            _mainCameras.Remove(_mainCamera);
        }
        ReFindMainCamera();
        AbortShake();
    }

    private static void AbortShake()
    {
        TweenManager.Abort(_shakeCameraTweenHandle);
        _shakeCameraTweenHandle = TweenHandle.None;
    }

    private static void OnShakeEnd()
    {
        if (_shakeCameraTf is { IsDestroyed: false } tf)
        {
            tf.LocalPosition = Vector3.Zero;
        }
        _shakeCameraTweenHandle = TweenHandle.None;
    }
}

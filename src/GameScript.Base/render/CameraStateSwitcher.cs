using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Game.BaseSystem;

/// <summary>
/// Moves one camera between authored <see cref="CameraState"/>s, at once or over a duration. A new switch
/// stops a running transition; the next one starts from the state recorded at the end of the last switch.
/// A transition takes its first step in the switch call and one per frame after it; it stops where it is when
/// the component goes inactive. It runs on the component's own fields, so switching allocates nothing.
/// </summary>
public sealed class CameraStateSwitcher : Component
{
    private const float MIN_DIRECTION_LENGTH = 0.00001f;

    private readonly CameraState _currentState = new();
    private readonly CameraState _from = new();
    private CameraState? _target;
    private float _duration;
    private float _elapsed;
    private int _steppedFrame = -1;

    /// <summary>The camera moved; the component's own camera when not set.</summary>
    public Camera? camera;

    public CameraState[] states = [];

    /// <summary>The state applied when the component starts.</summary>
    public int activeStateIndex;

    /// <summary>The transform moved and turned; the camera's own when not set.</summary>
    public Transform? cameraTransformControl;

    /// <summary>Multiplies every field of view written to the camera; divided out when one is read back. Authored only.</summary>
    public float _fovScale = 1f;

    /// <summary>The state the camera is in: the start of the next transition.</summary>
    public CameraState CurrentState => _currentState;

    public bool IsTransitioning => _target != null;

    public void SwitchState(int index, float duration)
    {
        if (index >= 0 && index < states.Length)
        {
            SwitchState(states[index], duration);
        }
        else
        {
            ApplyStateFromCamera();
        }
    }

    public void SwitchState(CameraState targetState, float duration)
    {
        ArgumentNullException.ThrowIfNull(targetState);
        if (camera == null || cameraTransformControl == null)
        {
            GameLogger.Warning("CameraStateSwitcher on " + Name + " has no camera; the switch is ignored.");
            return;
        }
        _currentState.orthographic = targetState.orthographic;
        camera.Orthographic = targetState.orthographic;
        _target = null;
        if (duration <= 0)
        {
            Snap(targetState);
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _from.orthographic = _currentState.orthographic;
        _from.orthographicSize = _currentState.orthographicSize;
        _from.fov = _currentState.fov;
        _from.position = _currentState.position;
        _from.forward = _currentState.forward;
        (_target, _duration, _elapsed) = (targetState, duration, 0f);
        StepTransition();
    }

    public void ApplyStateFromCamera()
    {
        if (camera == null || cameraTransformControl == null)
        {
            return;
        }
        _currentState.orthographic = camera.Orthographic;
        _currentState.orthographicSize = camera.OrthographicSize;
        _currentState.fov = camera.FieldOfView / _fovScale;
        _currentState.position = cameraTransformControl.Position;
        _currentState.forward = cameraTransformControl.Forward;
    }

    protected override void OnStart()
    {
        camera ??= GetComponent<Camera>();
        if (cameraTransformControl == null && camera != null)
        {
            cameraTransformControl = camera.Transform;
        }
        SwitchState(activeStateIndex, 0);
    }

    protected override void OnUpdate()
    {
        // The switch call has already stepped a transition begun this frame.
        if (_target != null && _steppedFrame != Time.FrameCount)
        {
            StepTransition();
        }
    }

    protected override void OnDisable() => _target = null;

    private void StepTransition()
    {
        var target = _target!;
        _steppedFrame = Time.FrameCount;
        if (_elapsed >= _duration)
        {
            _target = null;
            Snap(target);
            return;
        }
        _elapsed += Time.DeltaTime;
        var t = MathF.Min(_elapsed / _duration, 1f);
        var u = MathF.Max(t, 0f);
        if (target.orthographic)
        {
            camera!.OrthographicSize = Mathf.LerpUnclamped(_from.orthographicSize, target.orthographicSize, u);
        }
        else
        {
            camera!.FieldOfView = _fovScale * Mathf.LerpUnclamped(_from.fov, target.fov, u);
        }
        cameraTransformControl!.Position = Vector3.Lerp(_from.position, target.position, u);
        var direction = DirectionMath.Slerp(_from.forward, target.forward, Mathf.Clamp01(t));
        cameraTransformControl.Rotation = DirectionMath.LookRotation(
            direction.Length() > MIN_DIRECTION_LENGTH ? Vector3.Normalize(direction) : Vector3.Zero);
    }

    private void Snap(CameraState target)
    {
        camera!.OrthographicSize = target.orthographicSize;
        camera.FieldOfView = _fovScale * target.fov;
        cameraTransformControl!.Position = target.position;
        cameraTransformControl.Rotation = DirectionMath.LookRotation(target.forward);
        ApplyStateFromCamera();
    }
}

using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Framework;
using Engine.UI;

namespace Game.BaseSystem;

/// <summary>
/// Moves one camera between authored <see cref="CameraState"/>s, at once or over a duration. A new switch
/// stops a running transition; the next one starts from the state recorded at the end of the last switch.
/// </summary>
public sealed class CameraStateSwitcher : Component
{
    private const float MIN_DIRECTION_LENGTH = 0.00001f;

    private readonly CameraState _currentState = new();
    private CoroutineHandle? _transition;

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

    public bool IsTransitioning => _transition is { IsRunning: true };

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
        SingletonHost.StopCoroutine(_transition);
        _transition = null;
        if (duration <= 0)
        {
            Snap(targetState);
            return;
        }
        var from = new CameraState
        {
            orthographic = _currentState.orthographic,
            orthographicSize = _currentState.orthographicSize,
            fov = _currentState.fov,
            position = _currentState.position,
            forward = _currentState.forward,
        };
        _transition = SingletonHost.StartCoroutine(CoTransition(from, targetState, duration), this);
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

    private IEnumerator CoTransition(CameraState from, CameraState target, float duration)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            var t = MathF.Min(elapsed / duration, 1f);
            var u = MathF.Max(t, 0f);
            if (target.orthographic)
            {
                camera!.OrthographicSize = Mathf.LerpUnclamped(from.orthographicSize, target.orthographicSize, u);
            }
            else
            {
                camera!.FieldOfView = _fovScale * Mathf.LerpUnclamped(from.fov, target.fov, u);
            }
            cameraTransformControl!.Position = Vector3.Lerp(from.position, target.position, u);
            var direction = DirectionMath.Slerp(from.forward, target.forward, Mathf.Clamp01(t));
            cameraTransformControl.Rotation = DirectionMath.LookRotation(
                direction.Length() > MIN_DIRECTION_LENGTH ? Vector3.Normalize(direction) : Vector3.Zero);
            yield return null;
        }
        _transition = null;
        Snap(target);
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

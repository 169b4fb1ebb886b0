using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>
/// Keeps a UI element over a moving point of the 3D scene: after all updates of each frame the point is projected
/// through the main camera and the element placed at the same viewport position seen through the UI camera. The
/// element's children are hidden while the point is out of view. Configuration errors disable the component.
/// </summary>
[ViewComponent("UIFollowTarget")]
public class UIFollowTarget : Component
{
    private const float ANCHOR_TOLERANCE_SQR = 9.9999994e-11f;

    private static readonly Vector2 _halfOne = new(0.5f, 0.5f);

    private IFollowedTarget? _target;
    private Vector3 _offsetWorldValue;
    private Vector3 _offsetUIValue;
    private Transform? _trans;
    private bool _isVisible;
    private bool _hasInit;

    /// <summary>Camera that renders the element; the camera manager's UI camera when not set.</summary>
    public Camera? uiCamera;

    /// <summary>Hide the element when the point leaves the viewport.</summary>
    public bool disableIfInvisible = true;

    /// <summary>
    /// When set, the placed element is pushed back inside this rectangle (for a name plate near the screen's edge or
    /// under a header); its own rectangle is what must fit. None by default: the element goes where the point is.
    /// </summary>
    public RectTransform? clampRect;

    /// <summary>What is followed.</summary>
    public interface IFollowedTarget
    {
        Vector3 Position { get; }

        bool IsVisible { get; }

        /// <summary>The target no longer exists.</summary>
        bool IsNull { get; }
    }

    /// <summary>Follows a transform: its world position, visible while its object is active in the hierarchy.</summary>
    public sealed class TransformTarget(Transform tf) : IFollowedTarget
    {
        private readonly Transform _tf = tf ?? throw new ArgumentNullException(nameof(tf));

        public Vector3 Position => _tf.Position;

        public bool IsVisible => _tf.SceneObject.ActiveInHierarchy;

        public bool IsNull => _tf.IsDestroyed;

        public override string ToString() => _tf.SceneObject.ToString();
    }

    /// <summary>Added to the followed point in world space before projecting.</summary>
    public Vector3 offsetWorldValue
    {
        get => _offsetWorldValue;
        set => _offsetWorldValue = SettingCheck.Finite(value, Name, nameof(offsetWorldValue)) ? value : _offsetWorldValue;
    }

    /// <summary>Added (x and y) to the element's local position after placing.</summary>
    public Vector3 offsetUIValue
    {
        get => _offsetUIValue;
        set => _offsetUIValue = SettingCheck.Finite(value, Name, nameof(offsetUIValue)) ? value : _offsetUIValue;
    }

    public bool visible => _isVisible;

    public void SetTarget(IFollowedTarget? target) => _target = target;

    public void SetTargetTransform(Transform target) => _target = new TransformTarget(target);

    /// <summary>Runs the start-up checks if they have not run, then one placement step at once.</summary>
    public void ForceUpdate()
    {
        if (!_hasInit)
        {
            _trans ??= Transform;
            Init();
        }
        UpdatePosition();
    }

    protected override void OnAwake() => _trans = Transform;

    protected override void OnStart()
    {
        if (!_hasInit)
        {
            Init();
        }
    }

    protected override void OnLateUpdate() => UpdatePosition();

    /// <summary>Called after each placement step with the element's visibility.</summary>
    protected virtual void OnUpdate(bool isVisible)
    {
    }

    private void Init()
    {
        _hasInit = true;
        if (_target != null)
        {
            uiCamera ??= CameraManager.uiCamera;
            SetVisible(false);
        }
        else
        {
            Log.Error("Expected to have 'target' set to a valid transform");
            Enabled = false;
        }
        if (_trans is RectTransform rect &&
            (Vector2.DistanceSquared(rect.AnchorMin, _halfOne) >= ANCHOR_TOLERANCE_SQR || Vector2.DistanceSquared(rect.AnchorMax, _halfOne) >= ANCHOR_TOLERANCE_SQR))
        {
            Log.Error("This RectTransform has Anchors");
            Enabled = false;
        }
    }

    private void UpdatePosition()
    {
        var target = _target;
        if (target == null || target.IsNull || _trans == null)
        {
            return;
        }
        var gameCamera = CameraManager.mainCamera;
        if (gameCamera == null || gameCamera.IsDestroyed)
        {
            Log.Error(string.Format("UIFollowTarget gameCamera Null, target:{0} ", target));
            Enabled = false;
            return;
        }
        var p = gameCamera.WorldToViewportPoint(target.Position + _offsetWorldValue);
        // A point the camera cannot place (a target at NaN or infinity) is out of view rather than a NaN position.
        var isVisible = target.IsVisible
            && float.IsFinite(p.X) && float.IsFinite(p.Y)
            && (p.Z > 0 || gameCamera.Orthographic)
            && (!disableIfInvisible || (p.X > 0 && p.X < 1 && p.Y > 0 && p.Y < 1));
        if (isVisible != _isVisible)
        {
            SetVisible(isVisible);
        }
        if (isVisible)
        {
            _trans.Position = ViewportToUIWorld(p);
            var local = _trans.LocalPosition;
            _trans.LocalPosition = new Vector3(local.X + _offsetUIValue.X, local.Y + _offsetUIValue.Y, 0);
            if (clampRect is { IsDestroyed: false } bounds && _trans is RectTransform own)
            {
                ClampInside(own, bounds);
            }
        }
        OnUpdate(isVisible);
    }

    /// <summary>Moves <paramref name="own"/> the least distance that puts its world rectangle inside <paramref name="bounds"/>'s; centred on it when too big.</summary>
    private static void ClampInside(RectTransform own, RectTransform bounds)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        var (min, max) = (Vector3.Min(corners[0], corners[2]), Vector3.Max(corners[0], corners[2]));
        bounds.GetWorldCorners(corners);
        var (low, high) = (Vector3.Min(corners[0], corners[2]), Vector3.Max(corners[0], corners[2]));
        var shift = new Vector3(Shift(min.X, max.X, low.X, high.X), Shift(min.Y, max.Y, low.Y, high.Y), 0);
        if (shift != Vector3.Zero)
        {
            own.Position += shift;
        }
    }

    private static float Shift(float min, float max, float low, float high) =>
        max - min > high - low ? (low + high - min - max) / 2
        : min < low ? low - min
        : max > high ? high - max
        : 0;

    /// <summary>The UI world point at viewport point <paramref name="p"/>; without a UI camera UI world units are screen pixels.</summary>
    private Vector3 ViewportToUIWorld(Vector3 p) =>
        uiCamera is { IsDestroyed: false } camera
            ? camera.ViewportToWorldPoint(p)
            : new Vector3(p.X * Screen.Width, p.Y * Screen.Height, 0);

    private void SetVisible(bool isVisible)
    {
        _isVisible = isVisible;
        // Indexed: a foreach over the read-only children list would box its enumerator each time.
        for (var i = 0; i < _trans!.ChildCount; i++)
        {
            _trans.GetChild(i).SceneObject.SetActive(isVisible);
        }
    }
}

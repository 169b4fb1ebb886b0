using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Collision;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Game.BaseSystem.Event;

/// <summary>
/// Click, long press, touch-began and drag on a UI element or a 3D scene object. A 3D drag is turned into
/// a point on the ground plane (height 0) under the dragged point, seen through the main camera.
/// </summary>
public sealed class CommonInteractiveEventTrigger : PressEventTrigger,
    IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum EObjectType
    {
        ThreeD = 0,
        UI = 1,
    }

    public enum EState
    {
        None = 0,
        StartPressing = 1,
        LongPressing = 2,
        Draging = 3,
    }

    /// <summary>One 3D drag step: the ground point and the pointer's movement in pixels.</summary>
    public readonly record struct Drag3dInfo(Vector3 groundPos, Vector2 inputDelta);

    // A view this close to level would put the ground point out at float noise: treated as level.
    private const float LEVEL_EPSILON = 1e-6f;

    /// <summary>
    /// Defaults to ThreeD, so a trigger added without Get behaves as a 3D one. OnStart reads it
    /// once for its setup, OnDrag at every step.
    /// </summary>
    public EObjectType ObjectType;

    public readonly List<Action<float, Vector2>> OnTouchBeganEvt = [];
    public readonly List<Action> OnDragBeginEvt = [];
    public readonly List<Action> OnDragEndEvt = [];
    public readonly List<Action<Drag3dInfo>> OnDragEvt_3D = [];
    public readonly List<Action<Vector2>> OnDragEvt_UI = [];
    public readonly List<Action<PointerEventData>> OnDragPointerBeginEvt = [];
    public readonly List<Action<PointerEventData>> OnDragPointerEndEvt = [];
    public readonly List<Action<PointerEventData>> OnDragPointerEvt_UI = [];

    private Transform? _transform;
    private RectTransform? _rectTransform;

    public EState State { get; set; }

    // EState numbers its press states as PressState does; Draging is none of them.
    private protected override PressState Press
    {
        // The cast keeps the number: LongPressing stays 2, and Draging passes through as 3, which
        // matches no named press state and does not throw.
        get => (PressState)State;
        set => State = (EState)value;
    }

    /// <summary>The trigger on <paramref name="go"/> (added if missing), its object type set to <paramref name="objectType"/>.</summary>
    public static CommonInteractiveEventTrigger Get(SceneObject go, EObjectType objectType)
    {
        ArgumentNullException.ThrowIfNull(go);
        var trigger = go.GetComponent<CommonInteractiveEventTrigger>() ?? go.AddComponent<CommonInteractiveEventTrigger>();
        // Also overwrites the type of a trigger that was already there, so the latest call decides
        // for all its listeners.
        trigger.ObjectType = objectType;
        return trigger;
    }

    public void AddOnTouchBeganListener(Action<float, Vector2> callback) => OnTouchBeganEvt.Add(callback);

    public void AddDragListener_3D(Action<Drag3dInfo> callback) => OnDragEvt_3D.Add(callback);

    public void AddDragBeginListener(Action callback) => OnDragBeginEvt.Add(callback);

    public void AddDragBeginListener(Action<PointerEventData> callback) => OnDragPointerBeginEvt.Add(callback);

    public void AddDragEndListener(Action callback) => OnDragEndEvt.Add(callback);

    public void AddDragEndListener(Action<PointerEventData> callback) => OnDragPointerEndEvt.Add(callback);

    /// <summary>
    /// The callback receives the object's target position in its parent's local space, not a
    /// movement.
    /// </summary>
    public void AddDragListener_UI(Action<Vector2> callback) => OnDragEvt_UI.Add(callback);

    /// <summary>
    /// The callback receives the raw event, before the position listeners and even when the parent
    /// is no RectTransform.
    /// </summary>
    public void AddDragListener_UI(Action<PointerEventData> callback) => OnDragPointerEvt_UI.Add(callback);

    /// <summary>Empties every list except the long-press-end listeners.</summary>
    public override void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        OnTouchBeganEvt.Clear();
        OnDragBeginEvt.Clear();
        OnDragEndEvt.Clear();
        OnDragEvt_3D.Clear();
        OnDragEvt_UI.Clear();
        OnDragPointerBeginEvt.Clear();
        OnDragPointerEndEvt.Clear();
        OnDragPointerEvt_UI.Clear();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        BeginPress();
        // Listeners get the inherited long-press time first, then the pointer's screen position;
        // they run after the press has begun.
        Listeners.Invoke(OnTouchBeganEvt, longPressTime, eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A long press keeps its state here, so no begin listener runs, 3D steps are ignored and
        // OnEndDrag calls no end listener.
        if (State == EState.LongPressing)
        {
            return;
        }
        State = EState.Draging;
        Listeners.Invoke(OnDragBeginEvt);
        Listeners.Invoke(OnDragPointerBeginEvt, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // UI steps are forwarded whatever State is; only 3D steps need an accepted drag.
        if (ObjectType == EObjectType.UI)
        {
            DragUI(eventData);
        }
        else if (State == EState.Draging && OnDragEvt_3D.Count > 0)
        {
            Drag3D(eventData);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // End listeners run only for a drag whose begin listeners ran, and they still see Draging
        // because the state is reset after them.
        if (State == EState.Draging)
        {
            Listeners.Invoke(OnDragEndEvt);
            Listeners.Invoke(OnDragPointerEndEvt, eventData);
        }
        State = EState.None;
    }

    protected override void OnStart()
    {
        _transform = Transform;
        if (ObjectType == EObjectType.UI)
        {
            _rectTransform = Transform as RectTransform;
        }
        else if (GetComponent<Collider>() == null)
        {
            // Pointer input reaches 3D objects through ray picking, which needs a collider.
            var sphere = AddComponent<SphereCollider>();
            // Centre 0.5 and radius 0.5 make the sphere span local heights 0 to 1, standing on the
            // object's origin. An existing collider is left as it is.
            sphere.Center = new Vector3(0, 0.5f, 0);
            sphere.Radius = 0.5f;
        }
    }

    private void DragUI(PointerEventData eventData)
    {
        Listeners.Invoke(OnDragPointerEvt_UI, eventData);
        // The cached transform is null until OnStart has run, hence the fallback.
        var self = _transform ?? Transform;
        if (OnDragEvt_UI.Count == 0 || self.Parent is not RectTransform parent)
        {
            return;
        }
        var camera = UICamera.camera;
        // An object at screen point (300, 200) with a delta of (5, -3) gives (305, 197), which is
        // then converted to the parent's space. The trigger does not move the object: a listener
        // must apply the point, or the next step starts from the old position again.
        var screen = RectTransformUtility.WorldToScreenPoint(camera, self.Position) + eventData.Delta;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, camera, out var local);
        Listeners.Invoke(OnDragEvt_UI, local);
    }

    /// <summary>
    /// Guards the divisions by Y in Drag3D: a direction without vertical part never meets the
    /// ground plane, and such a step is dropped without calling listeners.
    /// </summary>
    private static bool IsLevel(Vector3 direction) => MathF.Abs(direction.Y) < LEVEL_EPSILON;

    private void Drag3D(PointerEventData eventData)
    {
        var camera = CameraManager.mainCamera;
        if (camera == null)
        {
            return;
        }
        var self = _transform ?? Transform;
        var s = camera.WorldToScreenPoint(self.Position);
        var p = new Vector3(s.X + eventData.Delta.X, s.Y + eventData.Delta.Y, 0);
        Vector3 groundPos;
        if (camera.Orthographic)
        {
            // Orthographic rays all run along the camera's forward, so the start point varies with
            // the pixel. From height 10 with a forward Y of -0.5 the distance is 20, and 20 * -0.5
            // brings the point down to height 0.
            var forward = camera.Transform.Forward;
            if (IsLevel(forward))
            {
                return;
            }
            var w = camera.ScreenToWorldPoint(p);
            groundPos = w + forward * MathF.Abs(w.Y / forward.Y);
        }
        else
        {
            // Perspective rays share the camera's position as origin, so the direction varies with
            // the pixel. From (0, 10, 0) along (0.6, -0.8, 0) the distance is 12.5, which gives
            // the ground point (7.5, 0, 0).
            var direction = camera.ScreenPointToRay(new Vector2(p.X, p.Y)).Direction;
            if (IsLevel(direction))
            {
                return;
            }
            var origin = camera.Transform.Position;
            groundPos = origin + direction * MathF.Abs(origin.Y / direction.Y);
        }
        Listeners.Invoke(OnDragEvt_3D, new Drag3dInfo(groundPos, eventData.Delta));
    }
}

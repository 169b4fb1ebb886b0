using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.Scene.Collision;
using Engine.UI.Rendering;

namespace Engine.UI.Events;

/// <summary>
/// Turns mouse and touches into pointer notifications, once per frame at <see cref="FramePhase.PointerEvents"/>.
/// Each pointer is raycast to the top-most UI graphic (canvas order, then hierarchy), or else through the
/// main camera to the nearest collider. Down, up, click, move and the drag notifications go to the nearest
/// object up the hierarchy that handles them, to every enabled handler component on that object; enter and
/// exit go to each object between the old and the new target and their common ancestor.
/// A drag begins once the pointer has moved <see cref="PixelDragThreshold"/> pixels from where it went down.
/// Per frame: enter/exit, press, move, drag, then release (up, click, end drag).
/// A press also moves the selection (the object that takes the keyboard) to the nearest
/// <see cref="ISelectHandler"/> up from what it hit, or to nothing: a tap outside a text field ends its editing.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    public const int MOUSE_POINTER_ID = -1;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<CanvasBatch> _batches = [];
    private readonly List<int> _gone = [];
    private readonly UIHitCache _uiHits = new();
    private int _batchFrame = -1;
    private int _frame;

    /// <summary>The running host's event system, once one is installed.</summary>
    public static EventSystem? Current => HostState<Installed>.Existing?.System;

    public bool Enabled { get; set; } = true;

    /// <summary>The object that takes keyboard input (a text field being edited), or null.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Hooks a new event system into <paramref name="host"/>, which must be the running one.</summary>
    public static EventSystem Install(GameHost host)
    {
        if (host != GameHost.Current)
        {
            throw new InvalidOperationException("EventSystem.Install: the given host is not the running GameHost.");
        }
        var system = new EventSystem();
        host.AddSystem(FramePhase.PointerEvents, system);
        HostState<Installed>.Value.System = system;
        return system;
    }

    /// <summary>The pointer's record, if the pointer has been seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Whether the pointer is over a UI graphic (not a 3D object, not nothing).</summary>
    public bool IsPointerOverUI(int pointerId = MOUSE_POINTER_ID) =>
        _pointers.TryGetValue(pointerId, out var p) && p.OverUI && p.PointerCurrentRaycast != null;

    /// <summary>The object a pointer at <paramref name="screen"/> would hit now: a UI graphic's object, or a collider's.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        _batchFrame = -1;
        return Raycast(screen, out _, out _, out _);
    }

    /// <summary>Selects <paramref name="obj"/> (null: nothing); the old selection hears deselect first, the new one select.</summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        var old = SelectedObject;
        if (obj == old)
        {
            return;
        }
        SelectedObject = obj;
        if (old != null && old.IsAlive)
        {
            Notify<IDeselectHandler>(old, static h => h.OnDeselect());
        }
        // A deselect handler may have chosen another selection already.
        if (obj != null && SelectedObject == obj)
        {
            Notify<ISelectHandler>(obj, static h => h.OnSelect());
        }
    }

    public void Step()
    {
        if (!Enabled)
        {
            return;
        }
        _frame++;
        if (SelectedObject != null && !SelectedObject.ActiveInHierarchy)
        {
            SetSelectedObject(null);
        }
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Process(t.FingerId, t.Position, t.Phase == TouchPhase.Began, ended, true, Vector2.Zero);
        }
        if (!Input.TouchSupported)
        {
            Process(MOUSE_POINTER_ID, Input.MousePosition, Input.GetMouseButtonDown(MouseButton.Left),
                Input.GetMouseButtonUp(MouseButton.Left), false, Input.MouseScrollDelta);
        }
        ForgetVanishedTouches();
    }

    private void Process(int id, Vector2 position, bool pressed, bool released, bool isTouch, Vector2 scroll)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { PointerId = id, Position = position };
            _pointers[id] = p;
        }
        p.LastFrame = _frame;
        p.Delta = position - p.Position;
        p.Position = position;
        p.ScrollDelta = scroll;
        p.PointerCurrentRaycast = Raycast(position, out var camera, out var world, out var overUI);
        p.EnterEventCamera = camera;
        p.WorldPosition = world;
        p.OverUI = overUI;

        UpdateHover(p, p.PointerCurrentRaycast);
        if (pressed)
        {
            Press(p, camera);
        }
        if (p.Delta != Vector2.Zero && p.PointerCurrentRaycast != null)
        {
            ExecuteHierarchy<IPointerMoveHandler>(p.PointerCurrentRaycast, p, static (h, e) => h.OnPointerMove(e));
        }
        if (scroll != Vector2.Zero && p.PointerCurrentRaycast != null)
        {
            ExecuteHierarchy<IScrollHandler>(p.PointerCurrentRaycast, p, static (h, e) => h.OnScroll(e));
        }
        Drag(p);
        if (released && p.IsPressed)
        {
            Release(p);
        }
        if (released && isTouch)
        {
            // A lifted finger is no longer over anything.
            UpdateHover(p, null);
        }
    }

    private void Press(PointerEventData p, Camera? camera)
    {
        p.IsPressed = true;
        p.Dragging = false;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.PressPosition = p.Position;
        p.PressEventCamera = camera;
        p.ClickTime = Time.RealtimeSinceStartup;
        var target = p.PointerCurrentRaycast;
        p.PointerPressRaycast = target;
        SetSelectedObject(target == null ? null : FindHandler<ISelectHandler>(target));
        if (target == null)
        {
            p.PointerPress = null;
            p.PointerDrag = null;
            return;
        }
        var pressed = ExecuteHierarchy<IPointerDownHandler>(target, p, static (h, e) => h.OnPointerDown(e));
        p.PointerPress = pressed ?? FindHandler<IPointerClickHandler>(target);
        p.PointerDrag = FindHandler<IDragHandler>(target);
    }

    private void Drag(PointerEventData p)
    {
        if (!p.IsPressed || p.PointerDrag == null)
        {
            return;
        }
        if (!p.Dragging)
        {
            var threshold = (float)PixelDragThreshold;
            if (Vector2.DistanceSquared(p.Position, p.PressPosition) < threshold * threshold)
            {
                return;
            }
            p.Dragging = true;
            Execute<IBeginDragHandler>(p.PointerDrag, p, static (h, e) => h.OnBeginDrag(e));
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                // The drag takes the press over: whatever went down is released and will not click.
                Execute<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.PointerPress = null;
                p.EligibleForClick = false;
            }
        }
        if (p.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(p.PointerDrag, p, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(PointerEventData p)
    {
        if (p.PointerPress != null)
        {
            Execute<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
            var clickTarget = p.PointerCurrentRaycast == null ? null : FindHandler<IPointerClickHandler>(p.PointerCurrentRaycast);
            if (p.EligibleForClick && clickTarget != null && clickTarget == p.PointerPress)
            {
                Execute<IPointerClickHandler>(p.PointerPress, p, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (p.Dragging && p.PointerDrag != null)
        {
            Execute<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        }
        p.IsPressed = false;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.PointerDrag = null;
    }

    private static void UpdateHover(PointerEventData p, SceneObject? target)
    {
        var old = p.PointerEnter;
        if (old == target)
        {
            return;
        }
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            Execute<IPointerExitHandler>(t.SceneObject, p, static (h, e) => h.OnPointerExit(e));
        }
        p.PointerEnter = target;
        for (var t = target?.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.SceneObject, p, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }
        for (var t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    private SceneObject? Raycast(Vector2 screen, out Camera? camera, out Vector3 world, out bool overUI)
    {
        if (_batchFrame != _frame)
        {
            CanvasOrder.Collect(_batches);
            _batchFrame = _frame;
        }
        if (_uiHits.Raycast(_batches, screen, out var graphic, out camera, out world))
        {
            overUI = true;
            return graphic!.SceneObject;
        }
        overUI = false;
        var main = Camera.Main;
        if (main != null && Physics.Raycast(main.ScreenPointToRay(screen), out var hit, main.FarClipPlane, main.CullingMask))
        {
            camera = main;
            world = hit.Point;
            return hit.Collider.SceneObject;
        }
        camera = null;
        world = default;
        return null;
    }

    private void ForgetVanishedTouches()
    {
        _gone.Clear();
        foreach (var (id, p) in _pointers)
        {
            if (id != MOUSE_POINTER_ID && p.LastFrame != _frame)
            {
                _gone.Add(id);
            }
        }
        foreach (var id in _gone)
        {
            var p = _pointers[id];
            if (p.IsPressed)
            {
                Release(p);
            }
            UpdateHover(p, null);
            _pointers.Remove(id);
        }
    }

    /// <summary>The nearest object from <paramref name="obj"/> up that has an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Delivers to the nearest handling object up the hierarchy; returns that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = FindHandler<T>(obj);
        if (target != null)
        {
            Execute(target, data, call);
        }
        return target;
    }

    /// <summary>Delivers to every enabled <typeparamref name="T"/> on <paramref name="obj"/>, in component order, until one uses the event.</summary>
    public static bool Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var components = obj.Components;
        var count = components.Count;
        var any = false;
        data.ResetUsed();
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Error($"{typeof(T).Name} of {components[i]} failed: {e}");
                }
                if (data.Used)
                {
                    break;
                }
            }
        }
        return any;
    }

    private static void Notify<T>(SceneObject obj, Action<T> call) where T : class, IEventSystemHandler
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsAlive)
            {
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Log.Error($"{typeof(T).Name} of {components[i]} failed: {e}");
                }
            }
        }
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private sealed class Installed
    {
        public EventSystem? System;
    }
}

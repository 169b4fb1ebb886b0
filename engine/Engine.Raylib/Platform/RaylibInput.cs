using System.Numerics;
using Engine.Core.Inputs;
using Raylib_cs;
using EngineKey = Engine.Core.Inputs.Key;
using EngineMouseButton = Engine.Core.Inputs.MouseButton;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Platform;

/// <summary>
/// Copies raylib's input state into the engine's <see cref="Input"/>: mouse (or the mouse as a
/// finger), wheel, touches of a touch screen, and the keys the base layer reacts to. Positions are
/// turned to y-up screen pixels. Mouse buttons come from <see cref="MouseButtonHook"/> where it is
/// installed, so a click quicker than a frame still goes down and up.
/// </summary>
internal sealed class RaylibInput
{
    private const int MAX_TOUCHES = 10;
    private const int MOUSE_FINGER = 0;

    private static readonly (KeyboardKey Native, EngineKey Key)[] _keys =
    [
        (KeyboardKey.Escape, EngineKey.Escape),
        (KeyboardKey.Space, EngineKey.Space),
        (KeyboardKey.Backspace, EngineKey.Backspace),
        (KeyboardKey.F1, EngineKey.F1),
        (KeyboardKey.F2, EngineKey.F2),
        (KeyboardKey.F3, EngineKey.F3),
        (KeyboardKey.F12, EngineKey.F12),
        (KeyboardKey.Delete, EngineKey.Delete),
        (KeyboardKey.Tab, EngineKey.Tab),
        (KeyboardKey.Left, EngineKey.Left),
        (KeyboardKey.Right, EngineKey.Right),
        (KeyboardKey.Up, EngineKey.Up),
        (KeyboardKey.Down, EngineKey.Down),
        (KeyboardKey.Home, EngineKey.Home),
        (KeyboardKey.End, EngineKey.End),
        (KeyboardKey.PageUp, EngineKey.PageUp),
        (KeyboardKey.PageDown, EngineKey.PageDown),
        (KeyboardKey.A, EngineKey.A),
        (KeyboardKey.C, EngineKey.C),
        (KeyboardKey.V, EngineKey.V),
        (KeyboardKey.X, EngineKey.X),
        (KeyboardKey.Y, EngineKey.Y),
        (KeyboardKey.Z, EngineKey.Z),
    ];

    private static readonly Raylib_cs.MouseButton[] _nativeButtons = [Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle];

    private readonly bool _emulateTouch;
    private readonly ButtonTransitions[] _buttons = [new(EngineMouseButton.Left), new(EngineMouseButton.Right), new(EngineMouseButton.Middle)];
    // The mouse finger's presses and releases still to show, one per frame.
    private readonly Queue<bool> _fingerPending = new();
    private readonly int[] _touchIds = new int[MAX_TOUCHES];
    private readonly int[] _previousIds = new int[MAX_TOUCHES];
    private readonly List<int> _lifted = [];
    private readonly HashSet<int> _canceledIds = [];
    private int _touchCount;
    private int _previousCount;
    private bool _mouseFingerDown;
    private bool _mouseFingerCanceled;

    public RaylibInput(bool emulateTouch) => _emulateTouch = emulateTouch;

    public void Poll(int screenHeight)
    {
        var mouse = ToScreen(Rl.GetMousePosition(), screenHeight);
        Input.SetMousePosition(mouse);
        Input.SetScrollDelta(Rl.GetMouseWheelMoveV());
        if (MouseButtonHook.Installed)
        {
            MouseButtonHook.DrainInto(_buttons);
        }
        else
        {
            for (var i = 0; i < _buttons.Length; i++)
            {
                _buttons[i].Add(Rl.IsMouseButtonDown(_nativeButtons[i]));
            }
        }
        for (var i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].Apply(i == (int)EngineMouseButton.Left && _emulateTouch ? _fingerPending : null);
        }
        foreach (var (native, key) in _keys)
        {
            Input.SetKey(key, Rl.IsKeyDown(native));
            if (Rl.IsKeyPressedRepeat(native))
            {
                Input.RepeatKey(key);
            }
        }
        // Both Enter keys are one engine key, and so are the left and right modifiers.
        PollKey(EngineKey.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
        PollKey(EngineKey.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift);
        PollKey(EngineKey.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl, KeyboardKey.LeftSuper, KeyboardKey.RightSuper);
        // Typed text arrives composed (any script, input methods included), one code point per call.
        for (var cp = Rl.GetCharPressed(); cp != 0; cp = Rl.GetCharPressed())
        {
            Input.TypeCodepoint(cp);
        }

        if (_emulateTouch)
        {
            Input.TouchSupported = true;
            PollMouseFinger(mouse);
        }
        else
        {
            PollTouchScreen(screenHeight);
        }
    }

    private static void PollKey(EngineKey key, params ReadOnlySpan<KeyboardKey> natives)
    {
        var down = false;
        var repeat = false;
        foreach (var native in natives)
        {
            down |= Rl.IsKeyDown(native);
            repeat |= Rl.IsKeyPressedRepeat(native);
        }
        Input.SetKey(key, down);
        if (repeat)
        {
            Input.RepeatKey(key);
        }
    }

    /// <summary>
    /// The window lost focus: every finger down is canceled, and stays ignored until it is lifted, so a press
    /// that began elsewhere never arrives as a new touch.
    /// </summary>
    public void CancelTouches()
    {
        if (_mouseFingerDown)
        {
            Input.EndTouch(MOUSE_FINGER, canceled: true);
            _mouseFingerDown = false;
            _mouseFingerCanceled = true;
        }
        _fingerPending.Clear();
        for (var i = 0; i < _touchCount; i++)
        {
            Input.EndTouch(_touchIds[i], canceled: true);
            _canceledIds.Add(_touchIds[i]);
        }
        _touchCount = 0;
    }

    /// <summary>One change of the finger per frame: a click quicker than a frame begins in one frame and ends in the next.</summary>
    private void PollMouseFinger(Vector2 position)
    {
        if (_mouseFingerCanceled)
        {
            _fingerPending.Clear();
            _mouseFingerCanceled = Input.GetMouseButton(EngineMouseButton.Left);
            return;
        }
        if (_fingerPending.TryDequeue(out var pressed))
        {
            if (pressed)
            {
                Input.BeginTouch(MOUSE_FINGER, position);
            }
            else
            {
                Input.EndTouch(MOUSE_FINGER);
            }
            _mouseFingerDown = pressed;
        }
        else if (_mouseFingerDown)
        {
            Input.MoveTouch(MOUSE_FINGER, position);
        }
    }

    /// <summary>Real touch screens: fingers that appear begin, stay move, and vanish end.</summary>
    private void PollTouchScreen(int screenHeight)
    {
        // The desktop windowing layer reports a pressed mouse as one touch point; that is the mouse, not a finger.
        var count = Rl.IsMouseButtonDown(Raylib_cs.MouseButton.Left) ? 0 : Math.Min(Rl.GetTouchPointCount(), MAX_TOUCHES);
        Array.Copy(_touchIds, _previousIds, _touchCount);
        _previousCount = _touchCount;
        _touchCount = 0;
        if (_canceledIds.Count > 0)
        {
            ForgetLiftedCanceled(count);
        }
        for (var i = 0; i < count; i++)
        {
            var id = Rl.GetTouchPointId(i);
            if (_canceledIds.Contains(id))
            {
                continue;
            }
            var position = ToScreen(Rl.GetTouchPosition(i), screenHeight);
            _touchIds[_touchCount++] = id;
            if (Array.IndexOf(_previousIds, id, 0, _previousCount) >= 0)
            {
                Input.MoveTouch(id, position);
            }
            else
            {
                Input.BeginTouch(id, position);
            }
        }
        for (var i = 0; i < _previousCount; i++)
        {
            if (Array.IndexOf(_touchIds, _previousIds[i], 0, _touchCount) < 0 && !_canceledIds.Contains(_previousIds[i]))
            {
                Input.EndTouch(_previousIds[i]);
            }
        }
    }

    // A lambda here would capture count, and its closure is made on every call, not only when it runs.
    private void ForgetLiftedCanceled(int count)
    {
        _lifted.Clear();
        foreach (var id in _canceledIds)
        {
            if (!IsTouchPoint(id, count))
            {
                _lifted.Add(id);
            }
        }
        foreach (var id in _lifted)
        {
            _canceledIds.Remove(id);
        }
    }

    private static bool IsTouchPoint(int id, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (Rl.GetTouchPointId(i) == id)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 ToScreen(Vector2 raylib, int screenHeight) => new(raylib.X, screenHeight - raylib.Y);
}

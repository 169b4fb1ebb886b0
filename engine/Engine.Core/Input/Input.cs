using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Input state of the current frame. Backends and tests write it through the injection methods
/// before the frame runs; per-frame flags (pressed this frame, touch phases) advance when the frame ends.
/// </summary>
public static class Input
{
    private const int MouseButtons = 3;
    private static readonly bool[] _mouseHeld = new bool[MouseButtons];
    private static readonly bool[] _mouseDown = new bool[MouseButtons];
    private static readonly bool[] _mouseUp = new bool[MouseButtons];
    private static readonly bool[] _keyHeld = new bool[Enum.GetValues<Key>().Length];
    private static readonly bool[] _keyDown = new bool[Enum.GetValues<Key>().Length];
    private static readonly List<Touch> _touches = [];

    /// <summary>Whether the device reports touches (mobile); desktop reports the mouse instead.</summary>
    public static bool TouchSupported { get; set; }

    /// <summary>Multi-touch: when false only the first finger is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseScrollDelta { get; private set; }

    public static int TouchCount => MultiTouchEnabled ? _touches.Count : Math.Min(_touches.Count, 1);

    public static Touch GetTouch(int index) => _touches[index];

    public static bool GetMouseButton(MouseButton button) => _mouseHeld[(int)button];

    public static bool GetMouseButtonDown(MouseButton button) => _mouseDown[(int)button];

    public static bool GetMouseButtonUp(MouseButton button) => _mouseUp[(int)button];

    public static bool GetKey(Key key) => _keyHeld[(int)key];

    public static bool GetKeyDown(Key key) => _keyDown[(int)key];

    public static void SetMousePosition(Vector2 position) => MousePosition = position;

    public static void SetScrollDelta(Vector2 delta) => MouseScrollDelta = delta;

    public static void SetMouseButton(MouseButton button, bool held)
    {
        var i = (int)button;
        if (_mouseHeld[i] == held)
        {
            return;
        }
        _mouseHeld[i] = held;
        if (held)
        {
            _mouseDown[i] = true;
        }
        else
        {
            _mouseUp[i] = true;
        }
    }

    public static void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (held && !_keyHeld[i])
        {
            _keyDown[i] = true;
        }
        _keyHeld[i] = held;
    }

    /// <summary>Puts a finger down (phase Began this frame).</summary>
    public static void BeginTouch(int fingerId, Vector2 position)
    {
        RemoveTouch(fingerId);
        _touches.Add(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began));
    }

    /// <summary>Moves a finger that is down (phase Moved this frame); a finger reported where it already is stays Stationary.</summary>
    public static void MoveTouch(int fingerId, Vector2 position)
    {
        var i = IndexOf(fingerId);
        if (i < 0 || _touches[i].Position == position)
        {
            return;
        }
        var t = _touches[i];
        var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        _touches[i] = t with { Position = position, DeltaPosition = position - t.Position, Phase = phase };
    }

    /// <summary>Lifts a finger (phase Ended, or Canceled, this frame; gone the next).</summary>
    public static void EndTouch(int fingerId, bool canceled = false)
    {
        var i = IndexOf(fingerId);
        if (i >= 0)
        {
            _touches[i] = _touches[i] with { Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended, DeltaPosition = Vector2.Zero };
        }
    }

    /// <summary>Advances per-frame state; called by the host when a frame ends.</summary>
    public static void EndFrame()
    {
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_keyDown);
        MouseScrollDelta = Vector2.Zero;
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
            }
            else
            {
                _touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
        }
    }

    /// <summary>Forgets everything, as on a new host.</summary>
    public static void Reset()
    {
        Array.Clear(_mouseHeld);
        Array.Clear(_keyHeld);
        _touches.Clear();
        EndFrame();
        MousePosition = Vector2.Zero;
        TouchSupported = false;
        MultiTouchEnabled = true;
    }

    private static int IndexOf(int fingerId)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private static void RemoveTouch(int fingerId)
    {
        var i = IndexOf(fingerId);
        if (i >= 0)
        {
            _touches.RemoveAt(i);
        }
    }
}

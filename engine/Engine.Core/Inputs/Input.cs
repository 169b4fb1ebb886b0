using System.Numerics;
using Engine.Core.Loop;

namespace Engine.Core.Inputs;

/// <summary>
/// Input state of the current frame. Backends and tests write it through the injection methods
/// before the frame runs; per-frame flags (pressed this frame, touch phases) advance when the frame ends.
/// Each host starts with nothing held; without a host nothing reads as held.
/// </summary>
public static class Input
{
    private const int MouseButtons = 3;
    private static readonly State _idle = new();

    /// <summary>Whether the device reports touches (mobile); desktop reports the mouse instead.</summary>
    public static bool TouchSupported
    {
        get => Read.TouchSupported;
        set => Write.TouchSupported = value;
    }

    /// <summary>Multi-touch: when false only the first finger is reported.</summary>
    public static bool MultiTouchEnabled
    {
        get => Read.MultiTouchEnabled;
        set => Write.MultiTouchEnabled = value;
    }

    public static Vector2 MousePosition => Read.MousePosition;

    public static Vector2 MouseScrollDelta => Read.MouseScrollDelta;

    public static int TouchCount
    {
        get
        {
            var s = Read;
            return s.MultiTouchEnabled ? s.Touches.Count : Math.Min(s.Touches.Count, 1);
        }
    }

    private static State Read => HostState<State>.Existing ?? _idle;

    private static State Write => HostState<State>.Value;

    public static Touch GetTouch(int index) => Read.Touches[index];

    public static bool GetMouseButton(MouseButton button) => Read.MouseHeld[(int)button];

    public static bool GetMouseButtonDown(MouseButton button) => Read.MouseDown[(int)button];

    public static bool GetMouseButtonUp(MouseButton button) => Read.MouseUp[(int)button];

    public static bool GetKey(Key key) => Read.KeyHeld[(int)key];

    public static bool GetKeyDown(Key key) => Read.KeyDown[(int)key];

    /// <summary>Pressed this frame, or repeated by the keyboard while held (what editing keys act on).</summary>
    public static bool GetKeyRepeat(Key key)
    {
        var s = Read;
        return s.KeyDown[(int)key] || s.KeyRepeat[(int)key];
    }

    /// <summary>Text typed this frame, in order (any script: the platform has already composed it).</summary>
    public static ReadOnlySpan<char> TypedText
    {
        get
        {
            var s = Read;
            return s.Typed.AsSpan(0, s.TypedLength);
        }
    }

    public static void SetMousePosition(Vector2 position) => Write.MousePosition = position;

    public static void SetScrollDelta(Vector2 delta) => Write.MouseScrollDelta = delta;

    public static void SetMouseButton(MouseButton button, bool held)
    {
        var s = Write;
        var i = (int)button;
        if (s.MouseHeld[i] == held)
        {
            return;
        }
        s.MouseHeld[i] = held;
        if (held)
        {
            s.MouseDown[i] = true;
        }
        else
        {
            s.MouseUp[i] = true;
        }
    }

    public static void SetKey(Key key, bool held)
    {
        var s = Write;
        var i = (int)key;
        if (held && !s.KeyHeld[i])
        {
            s.KeyDown[i] = true;
        }
        s.KeyHeld[i] = held;
    }

    /// <summary>A held key repeated by the keyboard this frame.</summary>
    public static void RepeatKey(Key key) => Write.KeyRepeat[(int)key] = true;

    /// <summary>Adds typed text to this frame's <see cref="TypedText"/>.</summary>
    public static void TypeText(ReadOnlySpan<char> text)
    {
        var s = Write;
        if (s.TypedLength + text.Length > s.Typed.Length)
        {
            Array.Resize(ref s.Typed, Math.Max(s.Typed.Length * 2, s.TypedLength + text.Length));
        }
        text.CopyTo(s.Typed.AsSpan(s.TypedLength));
        s.TypedLength += text.Length;
    }

    /// <summary>Adds one typed character given as a Unicode code point; invalid code points are dropped.</summary>
    public static void TypeCodepoint(int codepoint)
    {
        if (!System.Text.Rune.TryCreate(codepoint, out var rune))
        {
            return;
        }
        Span<char> chars = stackalloc char[2];
        TypeText(chars[..rune.EncodeToUtf16(chars)]);
    }

    /// <summary>Puts a finger down (phase Began this frame).</summary>
    public static void BeginTouch(int fingerId, Vector2 position)
    {
        var s = Write;
        RemoveTouch(s, fingerId);
        s.Touches.Add(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began));
    }

    /// <summary>Moves a finger that is down (phase Moved this frame); a finger reported where it already is stays Stationary.</summary>
    public static void MoveTouch(int fingerId, Vector2 position)
    {
        var s = Write;
        var i = IndexOf(s, fingerId);
        if (i < 0 || s.Touches[i].Position == position)
        {
            return;
        }
        var t = s.Touches[i];
        var phase = t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        s.Touches[i] = t with { Position = position, DeltaPosition = position - t.Position, Phase = phase };
    }

    /// <summary>Lifts a finger (phase Ended, or Canceled, this frame; gone the next).</summary>
    public static void EndTouch(int fingerId, bool canceled = false)
    {
        var s = Write;
        var i = IndexOf(s, fingerId);
        if (i >= 0)
        {
            s.Touches[i] = s.Touches[i] with { Phase = canceled ? TouchPhase.Canceled : TouchPhase.Ended, DeltaPosition = Vector2.Zero };
        }
    }

    /// <summary>Advances per-frame state; called by the host when a frame ends.</summary>
    public static void EndFrame()
    {
        var s = Write;
        Array.Clear(s.MouseDown);
        Array.Clear(s.MouseUp);
        Array.Clear(s.KeyDown);
        Array.Clear(s.KeyRepeat);
        s.TypedLength = 0;
        s.MouseScrollDelta = Vector2.Zero;
        var touches = s.Touches;
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.RemoveAt(i);
            }
            else
            {
                touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
        }
    }

    private static int IndexOf(State s, int fingerId)
    {
        for (var i = 0; i < s.Touches.Count; i++)
        {
            if (s.Touches[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private static void RemoveTouch(State s, int fingerId)
    {
        var i = IndexOf(s, fingerId);
        if (i >= 0)
        {
            s.Touches.RemoveAt(i);
        }
    }

    private sealed class State
    {
        public readonly bool[] MouseHeld = new bool[MouseButtons];
        public readonly bool[] MouseDown = new bool[MouseButtons];
        public readonly bool[] MouseUp = new bool[MouseButtons];
        public readonly bool[] KeyHeld = new bool[Enum.GetValues<Key>().Length];
        public readonly bool[] KeyDown = new bool[Enum.GetValues<Key>().Length];
        public readonly bool[] KeyRepeat = new bool[Enum.GetValues<Key>().Length];
        public char[] Typed = new char[64];
        public int TypedLength;
        public readonly List<Touch> Touches = [];
        public bool TouchSupported;
        public bool MultiTouchEnabled = true;
        public Vector2 MousePosition;
        public Vector2 MouseScrollDelta;
    }
}

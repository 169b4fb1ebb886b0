using Engine.Core.Inputs;

namespace Engine.Raylib.Platform;

/// <summary>
/// One mouse button's presses and releases as they arrived, handed to the engine's input at most one press per
/// frame: a press and the release right after it go down and up in the same frame (a click quicker than a frame),
/// a release ends the frame's changes, and what arrived beyond that waits for the next frame, so nothing is lost.
/// </summary>
internal sealed class ButtonTransitions(MouseButton button)
{
    private readonly Queue<bool> _pending = new();
    private bool _held;

    public void Add(bool pressed) => _pending.Enqueue(pressed);

    /// <summary>Applies this frame's share of the transitions; the finger the mouse stands for follows <paramref name="finger"/>.</summary>
    public void Apply(Queue<bool>? finger)
    {
        var changed = false;
        while (_pending.TryPeek(out var pressed))
        {
            if (pressed == _held)
            {
                _pending.Dequeue();
                continue;
            }
            if (pressed && changed)
            {
                break;
            }
            _pending.Dequeue();
            _held = pressed;
            changed = true;
            Input.SetMouseButton(button, pressed);
            finger?.Enqueue(pressed);
            if (!pressed)
            {
                break;
            }
        }
    }
}

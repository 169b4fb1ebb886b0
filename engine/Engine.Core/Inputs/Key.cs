namespace Engine.Core.Inputs;

/// <summary>
/// The keys the engine reacts to: back / escape, confirm, space, function keys for debugging, and the
/// editing keys of text fields (moves, deletes, modifiers and the letters of their shortcuts).
/// </summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    F1,
    F2,
    F3,
    F12,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,

    /// <summary>Either shift key.</summary>
    Shift,

    /// <summary>Either control key (command on a Mac keyboard).</summary>
    Control,
    A,
    C,
    V,
    X,
    Y,
    Z,
}

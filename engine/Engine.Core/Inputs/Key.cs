namespace Engine.Core.Inputs;

/// <summary>The keys the base layer reacts to (back / escape, confirm, space, function keys for debugging).</summary>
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
}

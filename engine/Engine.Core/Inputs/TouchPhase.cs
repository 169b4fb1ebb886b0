/*
 * A finger's state within one frame: Input.MoveTouch keeps Began over Moved, so a move cannot hide
 * a new touch.
 */
namespace Engine.Core.Inputs;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

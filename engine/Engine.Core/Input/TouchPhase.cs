/*
 * A finger's state within one frame: Input.EndFrame removes Ended and Canceled touches and resets
 * the others to Stationary.
 */
namespace Engine.Core;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

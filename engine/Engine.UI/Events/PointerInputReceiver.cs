using Engine.Core.Scene;

namespace Engine.UI.Events;

/// <summary>
/// Lets the graphics of the canvas on the same object receive pointer input. Disable it to make the
/// canvas ignore pointers while it still draws.
/// </summary>
public sealed class PointerInputReceiver : Component
{
}

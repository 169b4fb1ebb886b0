using Engine.Core.Scene;

namespace Engine.UI.Graphics;

/// <summary>Clips its children (drawing and pointer hits) to its own rectangle, as seen on screen.</summary>
public class RectMask : Component
{
}

using Engine.Core.Graphics;

namespace Engine.UI.Graphics;

/// <summary>Draws nothing but still catches pointer input over its rectangle.</summary>
public class EmptyGraphic : Graphic
{
    protected internal override void Populate(DrawList list, in GraphicDrawContext ctx)
    {
    }
}

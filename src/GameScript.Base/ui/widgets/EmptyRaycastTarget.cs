using System.Numerics;
using Engine.Scene.Cameras;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>An invisible rectangle that catches pointer input: it draws nothing.</summary>
[ViewComponent("EmptyRaycastTarget")]
public sealed class EmptyRaycastTarget : EmptyGraphic
{
    /// <summary>Valid wherever the screen point meets the rectangle's plane through the event camera.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform, screenPoint, eventCamera, out _);
}

/*
 * Gives TransformTweenNode the read, write and interpolation for an anchored position, while the
 * base classes do the timing and easing.
 */
using System.Numerics;
using Engine.Core.Scene;

namespace Engine.Framework.Tweens.Nodes;

/// <summary>Eases a rect transform's anchored position. Stops writing once the target is destroyed.</summary>
public sealed class AnchoredPositionNode : TransformTweenNode<RectTransform, Vector2>
{
    public AnchoredPositionNode()
    {
    }

    public AnchoredPositionNode(RectTransform target, Vector2? from, Vector2 to, float duration, Ease ease = Ease.Linear) =>
        Setup(target, from, to, duration, ease);

    /// <summary>
    /// A null from is read from the target on the first tick, not here, so in a sequence the move
    /// starts where earlier nodes left the target.
    /// </summary>
    internal void Setup(RectTransform target, Vector2? from, Vector2 to, float duration, Ease ease) => SetValues(target, from, to, duration, ease);

    protected override Vector2 Read(RectTransform target) => target.AnchoredPosition;

    protected override void Write(RectTransform target, Vector2 value) => target.AnchoredPosition = value;

    protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => Vector2.Lerp(from, to, t);
}

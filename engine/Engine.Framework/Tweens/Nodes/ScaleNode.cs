/*
 * Gives TransformTweenNode the read, write and interpolation for a local scale; timing, easing and
 * the check for a destroyed target come from the base classes.
 */
using System.Numerics;
using Engine.Core.Scene;

namespace Engine.Framework.Tweens.Nodes;

/// <summary>Eases a transform's local scale.</summary>
public sealed class ScaleNode : TransformTweenNode<Transform, Vector3>
{
    public ScaleNode()
    {
    }

    public ScaleNode(Transform target, Vector3? from, Vector3 to, float duration, Ease ease = Ease.Linear) =>
        Setup(target, from, to, duration, ease);

    internal void Setup(Transform target, Vector3? from, Vector3 to, float duration, Ease ease) => SetValues(target, from, to, duration, ease);

    protected override Vector3 Read(Transform target) => target.LocalScale;

    protected override void Write(Transform target, Vector3 value) => target.LocalScale = value;

    /// <summary>
    /// The base passes eased t, and writes the end value itself once t reaches 1.
    /// </summary>
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}

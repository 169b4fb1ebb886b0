/*
 * Gives TransformTweenNode access to a position in one of two spaces, chosen by IsLocal at setup.
 * The base reads the start value when the node begins, if none was given, and writes an
 * interpolated value on each tick.
 */
using System.Numerics;
using Engine.Core.Scene;

namespace Engine.Framework.Tweens.Nodes;

/// <summary>Eases a transform's position, local (relative to its parent) or in the world.</summary>
public sealed class PositionNode : TransformTweenNode<Transform, Vector3>
{
    public PositionNode()
    {
    }

    public PositionNode(Transform target, Vector3? from, Vector3 to, float duration, Ease ease = Ease.Linear, bool isLocal = true) =>
        Setup(target, from, to, duration, ease, isLocal);

    public bool IsLocal { get; private set; }

    internal void Setup(Transform target, Vector3? from, Vector3 to, float duration, Ease ease, bool isLocal)
    {
        IsLocal = isLocal;
        SetValues(target, from, to, duration, ease);
    }

    /// <summary>
    /// Must use the same space as Write; otherwise a start read in one space would be eased towards
    /// an end value in the other.
    /// </summary>
    protected override Vector3 Read(Transform target) => IsLocal ? target.LocalPosition : target.Position;

    protected override void Write(Transform target, Vector3 value)
    {
        if (IsLocal)
        {
            target.LocalPosition = value;
        }
        else
        {
            target.Position = value;
        }
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}

using System.Numerics;
using Engine.Core;

namespace Engine.Framework;

/// <summary>
/// Eases a vector value of a transform from a start value (given, or read when the node begins) to
/// an end value. Stops writing once the target is destroyed.
/// </summary>
public abstract class TransformTweenNode : DurationNode
{
    private Vector3 _from;
    private Vector3 _start;
    private bool _hasFrom;

    public Transform? Target { get; private set; }

    public Vector3 To { get; private set; }

    protected void SetValues(Transform target, Vector3? from, Vector3 to, float duration, Ease ease)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        _hasFrom = from.HasValue;
        _from = from.GetValueOrDefault();
        To = to;
        SetTiming(duration, ease);
    }

    protected override void OnBegin()
    {
        if (Target is { IsDestroyed: false } target)
        {
            _start = _hasFrom ? _from : Read(target);
        }
    }

    protected override void Apply(float t)
    {
        if (Target is { IsDestroyed: false } target)
        {
            Write(target, t >= 1 ? To : Vector3.Lerp(_start, To, t));
        }
    }

    protected override void OnRelease() => Target = null;

    protected abstract Vector3 Read(Transform target);

    protected abstract void Write(Transform target, Vector3 value);
}

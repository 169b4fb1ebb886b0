using Engine.Core.Scene;

namespace Engine.Framework.Tweens.Nodes;

/// <summary>
/// Eases a value of a transform from a start value (given, or read when the node begins) to an end value.
/// Stops writing once the target is destroyed.
/// </summary>
public abstract class TransformTweenNode<TTarget, TValue> : DurationNode
    where TTarget : Transform
    where TValue : struct
{
    private TValue _from;
    private TValue _start;
    private bool _hasFrom;

    public TTarget? Target { get; private set; }

    public TValue To { get; private set; }

    protected void SetValues(TTarget target, TValue? from, TValue to, float duration, Ease ease)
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
            Write(target, t >= 1 ? To : Lerp(_start, To, t));
        }
    }

    protected override void OnRelease() => Target = null;

    protected abstract TValue Read(TTarget target);

    protected abstract void Write(TTarget target, TValue value);

    protected abstract TValue Lerp(TValue from, TValue to, float t);
}

using System.Numerics;
using Engine.Core;

namespace Engine.Framework;

/// <summary>Eases a rect transform's anchored position. Stops writing once the target is destroyed.</summary>
public sealed class AnchoredPositionNode : DurationNode
{
    private Vector2 _from;
    private Vector2 _start;
    private bool _hasFrom;

    public AnchoredPositionNode()
    {
    }

    public AnchoredPositionNode(RectTransform target, Vector2? from, Vector2 to, float duration, Ease ease = Ease.Linear) =>
        Setup(target, from, to, duration, ease);

    public RectTransform? Target { get; private set; }

    public Vector2 To { get; private set; }

    internal void Setup(RectTransform target, Vector2? from, Vector2 to, float duration, Ease ease)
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
            _start = _hasFrom ? _from : target.AnchoredPosition;
        }
    }

    protected override void Apply(float t)
    {
        if (Target is { IsDestroyed: false } target)
        {
            target.AnchoredPosition = t >= 1 ? To : Vector2.Lerp(_start, To, t);
        }
    }

    protected override void OnRelease() => Target = null;
}

namespace Engine.Framework.Tweens.Nodes;

/// <summary>Calls a callback on every tween update for a duration, the update that reaches the end included.</summary>
public sealed class TimerNode : DurationNode
{
    private Action? _onUpdate;

    public TimerNode()
    {
    }

    public TimerNode(float duration, Action onUpdate) => Setup(duration, onUpdate);

    internal void Setup(float duration, Action onUpdate)
    {
        SetTiming(duration, Ease.Linear);
        _onUpdate = onUpdate ?? throw new ArgumentNullException(nameof(onUpdate));
    }

    protected override void Apply(float t) => _onUpdate?.Invoke();

    protected override void OnRelease() => _onUpdate = null;
}

/*
 * Only the clock of DurationNode matters here, so Apply is empty; a zero or negative duration ends
 * on the first tick.
 */
namespace Engine.Framework.Tweens.Nodes;

/// <summary>Waits a number of seconds.</summary>
public sealed class DelayNode : DurationNode
{
    public DelayNode()
    {
    }

    public DelayNode(float duration) => Setup(duration);

    internal void Setup(float duration) => SetTiming(duration, Ease.Linear);

    protected override void Apply(float t)
    {
    }
}

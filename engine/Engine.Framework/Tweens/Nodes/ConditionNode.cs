namespace Engine.Framework.Tweens.Nodes;

/// <summary>Evaluates a condition once per tween update; the node ends on the first evaluation that returns true.</summary>
public sealed class ConditionNode : TweenNode
{
    private Func<bool>? _condition;

    public ConditionNode()
    {
    }

    public ConditionNode(Func<bool> condition) => Setup(condition);

    internal void Setup(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    protected override float OnTick(float dt) => _condition == null || _condition() ? dt : -1f;

    protected override void OnRelease() => _condition = null;
}

namespace Engine.Framework.Tweens.Nodes;

/// <summary>Runs its children one after another; time left over by one child goes to the next.</summary>
public sealed class SequenceNode : CompositeNode
{
    private int _index;

    public SequenceNode()
    {
    }

    public SequenceNode(params ReadOnlySpan<TweenNode> children) => AppendAll(children);

    protected override float OnTick(float dt)
    {
        var remaining = dt;
        while (_index < Children.Count)
        {
            var left = Children[_index].Tick(remaining);
            if (left < 0)
            {
                return -1f;
            }
            remaining = left;
            _index++;
        }
        return remaining;
    }

    protected override void OnReset()
    {
        _index = 0;
        base.OnReset();
    }
}

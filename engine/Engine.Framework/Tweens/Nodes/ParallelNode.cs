/*
 * Ticks each unfinished child with the same dt and reports the time left after the slowest;
 * without children it ends at once.
 */
namespace Engine.Framework.Tweens.Nodes;

/// <summary>Runs its children side by side; ends when the last of them ends.</summary>
public sealed class ParallelNode : CompositeNode
{
    public ParallelNode()
    {
    }

    public ParallelNode(params ReadOnlySpan<TweenNode> children) => AppendAll(children);

    protected override float OnTick(float dt)
    {
        var running = false;
        var leftover = dt;
        foreach (var child in Children)
        {
            if (child.IsFinished)
            {
                continue;
            }
            var left = child.Tick(dt);
            if (left < 0)
            {
                running = true;
            }
            else
            {
                // The smallest remainder belongs to the child that ended last: remainders of 0.8
                // and 0.5 give 0.5.
                leftover = Math.Min(leftover, left);
            }
        }
        return running ? -1f : leftover;
    }
}

namespace Engine.Framework.Tweens.Nodes;

/// <summary>A node made of child nodes; releasing it releases its pooled children.</summary>
public abstract class CompositeNode : TweenNode
{
    private protected List<TweenNode> Children { get; } = [];

    public int ChildCount => Children.Count;

    /// <summary>Adds a child at the end; returns this node so calls chain.</summary>
    public CompositeNode Append(TweenNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        Children.Add(child);
        return this;
    }

    internal void AppendAll(ReadOnlySpan<TweenNode> children)
    {
        foreach (var child in children)
        {
            Append(child);
        }
    }

    protected override void OnReset()
    {
        foreach (var child in Children)
        {
            child.Reset();
        }
    }

    protected override void OnRelease()
    {
        foreach (var child in Children)
        {
            child.Release();
        }
        Children.Clear();
    }
}

namespace Engine.Framework;

/// <summary>
/// Free nodes by node class. Main thread only, like the tweens themselves. Process-wide on purpose: a node
/// drops its targets, callbacks and children before it comes back, so the pool holds nothing of any host's
/// world, and a new host reuses the nodes instead of allocating them again.
/// </summary>
internal static class TweenPool
{
    private static readonly Dictionary<Type, Stack<TweenNode>> _free = [];

    public static T Get<T>() where T : TweenNode, new()
    {
        var node = _free.TryGetValue(typeof(T), out var stack) && stack.Count > 0 ? (T)stack.Pop() : new T();
        node.Pooled = true;
        node.Reset();
        return node;
    }

    public static void Return(TweenNode node)
    {
        if (!_free.TryGetValue(node.GetType(), out var stack))
        {
            stack = new Stack<TweenNode>();
            _free.Add(node.GetType(), stack);
        }
        stack.Push(node);
    }
}

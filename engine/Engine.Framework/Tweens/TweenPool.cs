namespace Engine.Framework.Tweens;

/// <summary>
/// Free nodes by node class. Main thread only, like the tweens themselves. Process-wide on purpose: a node
/// drops its targets, callbacks and children before it comes back, so the pool holds nothing of any host's
/// world, and a new host reuses the nodes instead of allocating them again.
/// </summary>
internal static class TweenPool
{
    private static readonly Dictionary<Type, Shelf> _shelves = [];

    public static T Get<T>() where T : TweenNode, new()
    {
        var shelf = ShelfOf(typeof(T));
        T node;
        if (shelf.Free.Count > 0)
        {
            node = (T)shelf.Free.Pop();
        }
        else
        {
            node = new T();
            // Room for every node of the class ever made is reserved while allocating anyway, so a node coming back
            // never grows the pool in the middle of play.
            shelf.Free.EnsureCapacity(++shelf.Made);
        }
        node.Pooled = true;
        node.Reset();
        return node;
    }

    public static void Return(TweenNode node) => ShelfOf(node.GetType()).Free.Push(node);

    private static Shelf ShelfOf(Type type)
    {
        if (!_shelves.TryGetValue(type, out var shelf))
        {
            shelf = new Shelf();
            _shelves.Add(type, shelf);
        }
        return shelf;
    }

    /// <summary>One node class: its free nodes and how many were ever made.</summary>
    private sealed class Shelf
    {
        public readonly Stack<TweenNode> Free = new();
        public int Made;
    }
}

namespace Engine.UI.Controls;

/// <summary>Listeners with a cached snapshot: invoking allocates only after the list changed.</summary>
internal sealed class ListenerList<T> where T : Delegate
{
    private readonly List<T> _items = [];
    private T[] _snapshot = [];
    private bool _dirty;

    public int Count => _items.Count;

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _dirty = true;
    }

    public void Remove(T listener) => _dirty |= _items.Remove(listener);

    public void Clear()
    {
        _dirty |= _items.Count > 0;
        _items.Clear();
    }

    /// <summary>The listeners as they are now; later changes do not affect an invocation in progress.</summary>
    public T[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = [.. _items];
            _dirty = false;
        }
        return _snapshot;
    }
}

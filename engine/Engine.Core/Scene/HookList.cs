namespace Engine.Core.Scene;

/// <summary>
/// Components to call in registration order. Removal during iteration leaves a hole that is
/// compacted afterwards, so nothing allocates in steady state and nothing is skipped.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> _items = [];
    private int _iterating;
    private bool _holes;

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c)
    {
        var i = _items.IndexOf(c);
        if (i < 0)
        {
            return;
        }
        if (_iterating > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void Clear() => _items.Clear();

    /// <summary>Calls <paramref name="hook"/> on each component registered before the call.</summary>
    public void ForEach(Action<Component> hook, string name)
    {
        _iterating++;
        try
        {
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c != null)
                {
                    World.Invoke(c, hook, name);
                }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes)
        {
            _items.RemoveAll(static c => c == null);
            _holes = false;
        }
    }
}

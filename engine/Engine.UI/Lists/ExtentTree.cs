namespace Engine.UI.Lists;

/// <summary>
/// Item extents along a list's axis in a Fenwick tree: the start of any item, the total and the item at an
/// offset each cost O(log n), so a list of 100,000 items of differing sizes scrolls as cheaply as a short one.
/// Doubles, because a float cannot tell apart offsets a pixel apart beyond ten million pixels.
/// </summary>
internal sealed class ExtentTree
{
    private double[] _extents = [];
    private double[] _tree = [0];
    private int _count;
    private int _highBit;

    public int Count => _count;

    public double Total { get; private set; }

    public double this[int index] => _extents[index];

    /// <summary>
    /// Sets the count; items below the old count keep their extents, new ones get <paramref name="extent"/>. Only
    /// the nodes of new items are built, so growing a long list costs what the new items cost.
    /// </summary>
    public void Resize(int count, double extent, bool keep)
    {
        var old = keep ? Math.Min(_count, count) : 0;
        if (_extents.Length < count)
        {
            var grown = new double[Math.Max(count, _extents.Length * 2)];
            Array.Copy(_extents, grown, old);
            _extents = grown;
            var tree = new double[grown.Length + 1];
            Array.Copy(_tree, tree, old + 1);
            _tree = tree;
        }
        Array.Fill(_extents, extent, old, count - old);
        _count = count;
        _highBit = count == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(count));
        for (var i = old + 1; i <= count; i++)
        {
            _tree[i] = _extents[i - 1];
        }
        // The kept nodes that reach past the old count are those of its prefix sum: each adds into its parent.
        for (var i = old; i > 0; i -= i & -i)
        {
            AddToParent(i);
        }
        for (var i = old + 1; i <= count; i++)
        {
            AddToParent(i);
        }
        Total = Start(count);
    }

    public void Set(int index, double extent)
    {
        var delta = extent - _extents[index];
        if (delta == 0)
        {
            return;
        }
        _extents[index] = extent;
        Total += delta;
        for (var i = index + 1; i <= _count; i += i & -i)
        {
            _tree[i] += delta;
        }
    }

    /// <summary>The sum of the extents of the items before <paramref name="index"/>.</summary>
    public double Start(int index)
    {
        var sum = 0.0;
        for (var i = index; i > 0; i -= i & -i)
        {
            sum += _tree[i];
        }
        return sum;
    }

    /// <summary>The item whose span holds <paramref name="offset"/>: clamped to the first and the last item.</summary>
    public int IndexAt(double offset)
    {
        if (_count == 0 || offset <= 0)
        {
            return 0;
        }
        var index = 0;
        for (var bit = _highBit; bit > 0; bit >>= 1)
        {
            var next = index + bit;
            if (next <= _count && _tree[next] <= offset)
            {
                index = next;
                offset -= _tree[next];
            }
        }
        return Math.Min(index, _count - 1);
    }

    private void AddToParent(int node)
    {
        var parent = node + (node & -node);
        if (parent <= _count)
        {
            _tree[parent] += _tree[node];
        }
    }
}

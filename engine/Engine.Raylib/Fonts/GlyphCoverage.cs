namespace Engine.Raylib.Fonts;

/// <summary>
/// The code points a font atlas holds and the ones drawn since it was last built. The atlas is rebuilt
/// with the union only when something new appeared, so steady frames never rebuild.
/// </summary>
public sealed class GlyphCoverage
{
    private readonly HashSet<int> _built = [];
    private readonly HashSet<int> _pending = [];

    public GlyphCoverage(IEnumerable<int> initial)
    {
        foreach (var cp in initial)
        {
            Require(cp);
        }
    }

    /// <summary>Code points of the current atlas.</summary>
    public int BuiltCount => _built.Count;

    public bool HasPending => _pending.Count > 0;

    /// <summary>Number of times the atlas was (or must be) rebuilt.</summary>
    public int Generation { get; private set; }

    public bool Contains(int codepoint) => _built.Contains(codepoint);

    /// <summary>Notes a code point as needed; false when it is new.</summary>
    public bool Require(int codepoint)
    {
        if (_built.Contains(codepoint) || codepoint < 32 && codepoint != '\t')
        {
            return true;
        }
        _pending.Add(codepoint);
        return false;
    }

    /// <summary>Moves pending code points into the built set and returns the sorted union for the rebuild.</summary>
    public int[] Commit()
    {
        _built.UnionWith(_pending);
        _pending.Clear();
        Generation++;
        var all = _built.ToArray();
        Array.Sort(all);
        return all;
    }

    /// <summary>ASCII and the CJK punctuation every Chinese line uses.</summary>
    public static IEnumerable<int> Basic()
    {
        for (var c = 32; c < 127; c++)
        {
            yield return c;
        }
        foreach (var c in "，。、！？：；“”‘’（）《》【】…—·")
        {
            yield return c;
        }
    }
}

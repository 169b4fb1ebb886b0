namespace Engine.UI.Templates;

/// <summary>The "did you mean" of an error: the known name closest to a misspelt one, when it is close enough to be a typo.</summary>
public static class NearMiss
{
    /// <summary>The end of an error's sentence: "; did you mean 'x'?" for the nearest of <paramref name="known"/>, or "." when none is near.</summary>
    public static string Ending(string wrong, IEnumerable<string> known) =>
        Find(wrong, known) is { } match ? $"; did you mean '{match}'?" : ".";

    /// <summary>
    /// The end of an error about a missing node path: a near miss beside it, else a node of that name elsewhere (moved),
    /// else what its parent holds (renamed), else ".".
    /// </summary>
    public static string NodeEnding(string wrong, IEnumerable<string> paths)
    {
        var (parent, name) = Split(wrong);
        var known = paths.ToList();
        var siblings = known.Where(p => p.Length > 0 && Split(p).Parent == parent).ToList();
        if (Find(name, siblings.Select(p => Split(p).Name)) is { } near)
        {
            return $"; did you mean '{Join(parent, near)}'?";
        }
        if (known.Where(p => p.Length > 0 && Split(p).Name == name).Order(StringComparer.Ordinal).FirstOrDefault() is { } moved)
        {
            return $"; did you mean '{moved}'?";
        }
        if (siblings.Count > 0 && known.Contains(parent))
        {
            const int SHOWN = 8;
            var names = siblings.Select(p => Split(p).Name).Order(StringComparer.Ordinal).ToList();
            var list = string.Join(", ", names.Take(SHOWN)) + (names.Count > SHOWN ? ", ..." : "");
            return parent.Length == 0 ? $" (the root holds {list})." : $" ('{parent}' holds {list}).";
        }
        return ".";
    }

    private static (string Parent, string Name) Split(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? ("", path) : (path[..slash], path[(slash + 1)..]);
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    /// <summary>The known name at the fewest edits (ignoring case) from <paramref name="wrong"/>, if within a third of its length.</summary>
    public static string? Find(string wrong, IEnumerable<string> known)
    {
        var limit = Math.Max(1, wrong.Length / 3);
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in known.Order(StringComparer.Ordinal))
        {
            var d = Distance(wrong, name);
            if (d <= limit && d < bestDistance && !string.Equals(wrong, name, StringComparison.Ordinal))
            {
                (best, bestDistance) = (name, d);
            }
        }
        return best;
    }

    // Edits between two names: insert, delete, replace, or swap two neighbours (the commonest typo).
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (var j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (var i = 1; i <= a.Length; i++)
        {
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 2]) && char.ToLowerInvariant(a[i - 2]) == char.ToLowerInvariant(b[j - 1]))
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }
        return d[a.Length, b.Length];
    }
}

using Engine.Core.Loop;

namespace Engine.UI.Canvases;

/// <summary>
/// The project's sorting layers, bottom first. Canvases on a later layer draw above every canvas on an
/// earlier one, whatever their sorting orders.
/// </summary>
public static class SortingLayers
{
    public const string DEFAULT = "Default";

    private static readonly string[] _projectOrder = ["SceneUI", DEFAULT, "TopUI"];

    /// <summary>The running host's layer order; the project order SceneUI, Default, TopUI until one is configured.</summary>
    public static IReadOnlyList<string> Names => Current;

    private static string[] Current => HostState<Configured>.Existing?.Names ?? _projectOrder;

    /// <summary>Replaces the layer order for the running host; "Default" is added at the bottom when missing.</summary>
    public static void Configure(params string[] namesBottomFirst)
    {
        var list = new List<string>();
        foreach (var name in namesBottomFirst)
        {
            if (string.IsNullOrWhiteSpace(name) || list.Contains(name))
            {
                throw new ArgumentException($"Sorting layer name '{name}' is empty or repeated.", nameof(namesBottomFirst));
            }
            list.Add(name);
        }
        if (!list.Contains(DEFAULT))
        {
            list.Insert(0, DEFAULT);
        }
        HostState<Configured>.Value.Names = [.. list];
    }

    /// <summary>Position of a layer from the bottom; unknown names sort as "Default".</summary>
    public static int GetOrder(string? name)
    {
        var names = Current;
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return Array.IndexOf(names, DEFAULT);
    }

    public static bool Exists(string name) => Array.IndexOf(Current, name) >= 0;

    private sealed class Configured
    {
        public string[]? Names;
    }
}

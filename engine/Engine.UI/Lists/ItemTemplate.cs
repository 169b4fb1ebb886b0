using Engine.Core.Scene;

namespace Engine.UI.Lists;

/// <summary>An item template of a recycling list or grid: an object of the view, found by its name.</summary>
public sealed class ItemTemplate
{
    /// <summary>The name item views are asked for by; the template object's name when empty.</summary>
    public string Name { get; set; } = "";

    public SceneObject? Template { get; set; }

    /// <summary>The name in force: <see cref="Name"/>, or the template object's name.</summary>
    public string ViewName => Name.Length > 0 ? Name : Template?.Name ?? "";
}

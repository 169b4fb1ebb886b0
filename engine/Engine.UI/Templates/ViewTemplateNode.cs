using System.Numerics;

namespace Engine.UI.Templates;

/// <summary>One node of a view template: a UI object with its rectangle, components and children.</summary>
public sealed class ViewTemplateNode
{
    public string Name { get; internal set; } = "";

    /// <summary>Path from the template root, root name first ("PatchWindow/Panel/Title").</summary>
    public string Path { get; internal set; } = "";

    /// <summary>Path below the root as references write it ("Panel/Title"; "" for the root).</summary>
    public string RelativePath { get; internal set; } = "";

    public bool Active { get; internal set; } = true;

    public int Layer { get; internal set; }

    public string Tag { get; internal set; } = "";

    public ViewTemplateNode? Parent { get; internal set; }

    public List<ViewTemplateNode> Children { get; } = [];

    public List<ViewTemplateComponent> Components { get; } = [];

    internal Vector2? AnchorMin;
    internal Vector2? AnchorMax;
    internal Vector2? Pivot;
    internal Vector2? SizeDelta;
    internal Vector2? AnchoredPosition;
    internal Vector2? OffsetMin;
    internal Vector2? OffsetMax;
    internal Vector3? Scale;
    internal Vector3? Rotation;

    public override string ToString() => Path;
}

using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A loaded view template. <see cref="Instantiate"/> builds a fresh object hierarchy each time: objects,
/// rectangles and components first, authored values and references next, and only then is the root
/// activated, so components wake up with every value in place.
/// </summary>
public sealed class ViewTemplate
{
    internal ViewTemplate(string name, string fileName, ViewTemplateNode root, Dictionary<string, ViewTemplateNode> nodes)
    {
        Name = name;
        FileName = fileName;
        Root = root;
        NodesByPath = nodes;
    }

    public string Name { get; }

    public string FileName { get; }

    public ViewTemplateNode Root { get; }

    /// <summary>Nodes by path below the root ("" is the root).</summary>
    public IReadOnlyDictionary<string, ViewTemplateNode> NodesByPath { get; }

    /// <summary>Resolver for this template's sprites; <see cref="ViewTemplateLoader.SpriteResolver"/> when null.</summary>
    public ISpriteResolver? Resolver { get; set; }

    /// <summary>Every node, depth first from the root.</summary>
    public IEnumerable<ViewTemplateNode> AllNodes
    {
        get
        {
            var stack = new Stack<ViewTemplateNode>();
            stack.Push(Root);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                yield return n;
                for (var i = n.Children.Count - 1; i >= 0; i--)
                {
                    stack.Push(n.Children[i]);
                }
            }
        }
    }

    public SceneObject Instantiate(Transform? parent = null)
    {
        if (Root.Components.Exists(static c => c.Type == null))
        {
            throw new InvalidOperationException($"{FileName}: a template read with Parse cannot be instantiated; use Load.");
        }
        var ctx = new InstantiateContext(FileName, Resolver ?? ViewTemplateLoader.SpriteResolver);
        var root = new SceneObject(Root.Name, withRectTransform: true);
        // Inactive while it is built: nothing wakes up before its values are set.
        root.SetActive(false);
        var pending = new List<(Component Component, ViewTemplateComponent Spec)>();
        Build(root, Root, ctx, pending);
        foreach (var (component, spec) in pending)
        {
            foreach (var (member, value) in spec.Bindings)
            {
                MemberAccess.Set(member, component, value.Create(ctx));
            }
        }
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }
        root.SetActive(Root.Active);
        return root;
    }

    private static void Build(SceneObject obj, ViewTemplateNode node, InstantiateContext ctx, List<(Component, ViewTemplateComponent)> pending)
    {
        ctx.Nodes.TryAdd(node.RelativePath, obj);
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        var rt = (RectTransform)obj.Transform;
        if (node.AnchorMin is { } amin)
        {
            rt.AnchorMin = amin;
        }
        if (node.AnchorMax is { } amax)
        {
            rt.AnchorMax = amax;
        }
        if (node.Pivot is { } pivot)
        {
            rt.Pivot = pivot;
        }
        if (node.SizeDelta is { } size)
        {
            rt.SizeDelta = size;
        }
        if (node.AnchoredPosition is { } pos)
        {
            rt.AnchoredPosition = pos;
        }
        if (node.OffsetMin is { } omin)
        {
            rt.OffsetMin = omin;
        }
        if (node.OffsetMax is { } omax)
        {
            rt.OffsetMax = omax;
        }
        if (node.Scale is { } scale)
        {
            rt.LocalScale = scale;
        }
        if (node.Rotation is { } rot)
        {
            rt.LocalEulerAngles = rot;
        }
        foreach (var c in node.Components)
        {
            pending.Add((obj.AddComponent(c.Type!), c));
        }
        foreach (var childNode in node.Children)
        {
            var child = SceneObject.CreateUI(childNode.Name, obj.Transform);
            if (!childNode.Active)
            {
                child.SetActive(false);
            }
            Build(child, childNode, ctx, pending);
        }
    }

    public override string ToString() => $"{Name} ({FileName})";
}

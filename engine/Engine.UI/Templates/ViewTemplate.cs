using Engine.Core.Scene;

namespace Engine.UI.Templates;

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
        var pending = new List<(Component Component, ViewTemplateComponent Authored)>();
        Build(root, Root, ctx, pending);
        foreach (var (component, authored) in pending)
        {
            foreach (var (member, value) in authored.Bindings)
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
        // Offsets come after size and position, so authored offsets win over both.
        SetIfAuthored(rt, node.AnchorMin, static (r, v) => r.AnchorMin = v);
        SetIfAuthored(rt, node.AnchorMax, static (r, v) => r.AnchorMax = v);
        SetIfAuthored(rt, node.Pivot, static (r, v) => r.Pivot = v);
        SetIfAuthored(rt, node.SizeDelta, static (r, v) => r.SizeDelta = v);
        SetIfAuthored(rt, node.AnchoredPosition, static (r, v) => r.AnchoredPosition = v);
        SetIfAuthored(rt, node.OffsetMin, static (r, v) => r.OffsetMin = v);
        SetIfAuthored(rt, node.OffsetMax, static (r, v) => r.OffsetMax = v);
        SetIfAuthored(rt, node.Scale, static (r, v) => r.LocalScale = v);
        SetIfAuthored(rt, node.Rotation, static (r, v) => r.LocalEulerAngles = v);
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

    private static void SetIfAuthored<T>(RectTransform rt, T? value, Action<RectTransform, T> set) where T : struct
    {
        if (value is { } v)
        {
            set(rt, v);
        }
    }

    public override string ToString() => $"{Name} ({FileName})";
}

/*
 * Turns the JSON text of a view into a tree of nodes whose components know their types and
 * converted values. Load and Check both run Parse and then Bind, and Load also attaches the
 * caller's resolver. Parse expands shared-part references in the text, then walks the document
 * recursively through ParseNode, which hands rectangles and component lists to their own helpers
 * and indexes nodes by path. Bind needs that finished tree and index, because an authored value
 * may refer to another node. The one state kept between calls is the host's default sprite
 * resolver; everything else travels as arguments.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core.Loop;
using Engine.Core.Text;

namespace Engine.UI.Templates;

/// <summary>
/// Reads view templates (".view.json"): a "root" node with "name", optional "active", "layer", "tag",
/// "rect" (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, offsetMin, offsetMax, scale, rotation; or "fill"),
/// "components" (objects with "type" and authored values by property name) and "children".
/// Shared parts (clips, controllers, sub-views) are referenced by name and come from an <see cref="IViewPartResolver"/>
/// (the sprite resolver when it is one). Every problem is reported as a <see cref="ViewTemplateException"/> naming the
/// file and the node.
/// </summary>
public static class ViewTemplateLoader
{
    /// <summary>Shorthand rect: anchors over the whole parent, no offsets.</summary>
    public const string FILL_RECT = "fill";

    /// <summary>Folder beside the views that holds their shared parts ("Views/Shared/tanchuang_open.json").</summary>
    public const string SHARED_PARTS_FOLDER = "Shared";

    /// <summary>
    /// Expansion, parsing and the locating of syntax errors share these options, so they accept the
    /// same dialect. Depth counts arrays as well as objects: a child node lies two levels below its
    /// parent, one for the "children" array and one for itself.
    /// </summary>
    private static readonly JsonDocumentOptions _options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 128 };
    private static readonly HashSet<string> _topKeys = ["$schema", "name", "root"];
    /// <summary>
    /// Used for the error text and its near-miss hint only. The switch in ParseNode decides what is
    /// accepted, so a new key needs a case there as well as an entry here.
    /// </summary>
    private static readonly HashSet<string> _nodeKeys = ["name", "active", "layer", "tag", "rect", "components", "children"];
    private static readonly string[] _rectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "offsetMin", "offsetMax", "scale", "rotation"];

    /// <summary>Resolves sprite and texture locations for templates loaded without a resolver of their own; set per host.</summary>
    public static ISpriteResolver? SpriteResolver
    {
        // Yields null when the host has no Defaults yet, or has one whose resolver was not set.
        get => HostState<Defaults>.Existing?.SpriteResolver;
        set => HostState<Defaults>.Value.SpriteResolver = value;
    }

    /// <summary>Parses, checks component types, values and references, and returns a template ready to instantiate.</summary>
    public static ViewTemplate Load(string json, string fileNameForErrors, ISpriteResolver? resolver = null)
    {
        // A resolver that does not implement IViewPartResolver becomes null here, so Parse then
        // runs without a source of shared parts.
        var template = Parse(json, fileNameForErrors, resolver as IViewPartResolver);
        Bind(template);
        // Set only once binding has succeeded. A null stays null on the template; the host default
        // is not copied in here.
        template.Resolver = resolver;
        return template;
    }

    /// <summary>Parses and binds as <see cref="Load"/> does, for tools that check views without showing them: images stay unresolved.</summary>
    public static ViewTemplate Check(string json, string fileNameForErrors, IViewPartResolver? parts)
    {
        var template = Parse(json, fileNameForErrors, parts);
        Bind(template);
        return template;
    }

    /// <summary>Reads the structure only: component types stay unresolved (for tools that read templates without loading their code).</summary>
    public static ViewTemplate Parse(string json, string fileNameForErrors, IViewPartResolver? parts = null)
    {
        var file = fileNameForErrors;
        // Expansion works on text ahead of the real parse, so nodes brought in from shared parts
        // pass through the same key, name and rect checks as nodes written in the view.
        if (ViewPartExpander.MayReference(json))
        {
            json = ViewPartExpander.Expand(json, file, parts, _options);
        }
        JsonDocument doc;
        try
        {
            // A leading byte order mark is not valid JSON, and the parser would reject it when
            // given a string.
            doc = JsonDocument.Parse(Utf8Text.SkipBom(json), _options);
        }
        catch (JsonException e)
        {
            throw JsonNodeLocator.InvalidJson(file, json, e, _options);
        }
        using (doc)
        {
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
            {
                throw new ViewTemplateException(file, null, "the file must hold one JSON object.");
            }
            // Unknown keys are checked before "root" is looked up, so a file that misspells it as
            // "rot" is told about 'rot' rather than about a missing root.
            foreach (var p in top.EnumerateObject())
            {
                if (!_topKeys.Contains(p.Name))
                {
                    throw new ViewTemplateException(file, null, $"unknown key '{p.Name}' (expected \"name\" and \"root\").");
                }
            }
            if (!top.TryGetProperty("root", out var rootEl))
            {
                throw new ViewTemplateException(file, null, "missing \"root\" node.");
            }
            // Filled in document order and keyed by RelativePath, with the root under "". With two
            // siblings "Item", the key "Item" leads to the first, yet "Item/Label" leads into the
            // second when only that one has a "Label".
            var nodes = new Dictionary<string, ViewTemplateNode>(StringComparer.Ordinal);
            var root = ParseNode(file, rootEl, null, "root", nodes);
            // A missing or non-string "name" is not an error: the template takes the root node's
            // name.
            var name = top.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : root.Name;
            return new ViewTemplate(name, file, root, nodes);
        }
    }

    /// <summary>
    /// Builds one node and, by recursion, its subtree. Until the node's own name is known, errors
    /// carry the parent's path and use the where text, such as "child 2", to point at it.
    /// </summary>
    private static ViewTemplateNode ParseNode(string file, JsonElement el, ViewTemplateNode? parent, string where, Dictionary<string, ViewTemplateNode> nodes)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw new ViewTemplateException(file, parent?.Path, $"{where} must be an object.");
        }
        // The name is read ahead of the key loop because the paths, and the errors raised in that
        // loop, depend on it wherever "name" stands in the object.
        if (!el.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameEl.GetString()))
        {
            throw new ViewTemplateException(file, parent?.Path, $"{where} has no \"name\".");
        }
        var name = nameEl.GetString()!;
        // The slash separates path steps, so a node called "A/B" could not be told from a child B
        // of A.
        if (name.Contains('/'))
        {
            throw new ViewTemplateException(file, parent?.Path, $"node name '{name}' must not contain '/'.");
        }
        // For Window > Panel > Title, Path grows as "Window", "Window/Panel", "Window/Panel/Title"
        // and RelativePath as "", "Panel", "Panel/Title". The empty-length test stops the root's
        // children from getting a leading slash.
        var node = new ViewTemplateNode
        {
            Name = name,
            Parent = parent,
            Path = parent == null ? name : parent.Path + "/" + name,
            RelativePath = parent == null ? "" : parent.RelativePath.Length == 0 ? name : parent.RelativePath + "/" + name,
            Layer = parent?.Layer ?? 0,
        };
        // The first of same-named siblings wins, as path lookups in the scene do.
        nodes.TryAdd(node.RelativePath, node);
        JsonElement? children = null;
        // Keys run in written order, repeats included: a second "layer" replaces the first, while
        // a second "components" adds to the list.
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    break;
                case "active":
                    node.Active = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False
                        ? p.Value.GetBoolean()
                        : throw new ViewTemplateException(file, node.Path, "\"active\" must be true or false.");
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on a non-number. A
                    // quoted "5", 1.5 and 32 all end in the template error; 0 and 31 pass.
                    node.Layer = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var layer) && layer is >= 0 and <= 31
                        ? layer
                        : throw new ViewTemplateException(file, node.Path, $"\"layer\" must be a whole number in 0..31, got {p.Value.GetRawText()}.");
                    break;
                case "tag":
                    node.Tag = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new ViewTemplateException(file, node.Path, "\"tag\" must be a string.");
                    break;
                case "rect":
                    ParseRect(file, p.Value, node);
                    break;
                case "components":
                    ParseComponents(file, p.Value, node);
                    break;
                case "children":
                    children = p.Value.ValueKind == JsonValueKind.Array
                        ? p.Value
                        : throw new ViewTemplateException(file, node.Path, "\"children\" must be an array of nodes.");
                    break;
                default:
                    throw new ViewTemplateException(file, node.Path, $"unknown key '{p.Name}' (expected one of {string.Join(", ", _nodeKeys)}){NearMiss.Ending(p.Name, _nodeKeys)}");
            }
        }
        // Children last, so what they inherit (the layer) is the node's own whatever the key order.
        if (children is { } list)
        {
            var i = 0;
            foreach (var child in list.EnumerateArray())
            {
                node.Children.Add(ParseNode(file, child, node, $"child {i++}", nodes));
            }
        }
        return node;
    }

    private static void ParseComponents(string file, JsonElement el, ViewTemplateNode node)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            throw new ViewTemplateException(file, node.Path, "\"components\" must be an array.");
        }
        var i = 0;
        foreach (var c in el.EnumerateArray())
        {
            // Only the presence of a type name is checked here. Whether the type exists is left to
            // Bind, which lets Parse serve tools that have no component code loaded.
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            {
                throw new ViewTemplateException(file, node.Path, $"component {i} has no \"type\".");
            }
            // Clone detaches the values from the JsonDocument, which Parse disposes on return;
            // without it Bind would read a disposed document. The clone still contains the "type"
            // key.
            node.Components.Add(new ViewTemplateComponent(t.GetString()!, c.Clone()));
            i++;
        }
    }

    private static void ParseRect(string file, JsonElement el, ViewTemplateNode node)
    {
        // The match is exact and case-sensitive, so "Fill" falls through to the error below.
        if (el.ValueKind == JsonValueKind.String && el.GetString() == FILL_RECT)
        {
            // The most common rectangle: stretched over the whole parent.
            (node.AnchorMin, node.AnchorMax, node.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
            return;
        }
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw new ViewTemplateException(file, node.Path, $"\"rect\" must be an object or \"{FILL_RECT}\".");
        }
        // Each key fills its own nullable field, and keys not written leave theirs null, which
        // keeps "not authored" distinct from zero.
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "anchorMin": node.AnchorMin = Vec2(file, node, p); break;
                case "anchorMax": node.AnchorMax = Vec2(file, node, p); break;
                case "pivot": node.Pivot = Vec2(file, node, p); break;
                case "anchoredPosition": node.AnchoredPosition = Vec2(file, node, p); break;
                case "sizeDelta": node.SizeDelta = Vec2(file, node, p); break;
                case "offsetMin": node.OffsetMin = Vec2(file, node, p); break;
                case "offsetMax": node.OffsetMax = Vec2(file, node, p); break;
                case "scale": node.Scale = Vec3(file, node, p); break;
                case "rotation": node.Rotation = Vec3(file, node, p); break;
                default:
                    throw new ViewTemplateException(file, node.Path, $"unknown rect key '{p.Name}'{NearMiss.Ending(p.Name, _rectKeys)}");
            }
        }
    }

    private static Vector2 Vec2(string file, ViewTemplateNode node, JsonProperty p)
    {
        // The length of this span is also the element count that Numbers demands.
        Span<float> v = stackalloc float[2];
        Numbers(file, node, p, v);
        return new Vector2(v[0], v[1]);
    }

    private static Vector3 Vec3(string file, ViewTemplateNode node, JsonProperty p)
    {
        Span<float> v = stackalloc float[3];
        Numbers(file, node, p, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Fills the span completely or throws. For a pivot of [1,2,3] the span holds 2, so the message
    /// asks for 2 numbers and quotes the array as written.
    /// </summary>
    private static void Numbers(string file, ViewTemplateNode node, JsonProperty p, Span<float> into)
    {
        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != into.Length)
        {
            throw new ViewTemplateException(file, node.Path, $"rect.{p.Name}: expected an array of {into.Length} numbers, got {p.Value.GetRawText()}.");
        }
        var i = 0;
        foreach (var item in p.Value.EnumerateArray())
        {
            // GetSingle on a string or null would throw an InvalidOperationException that names
            // neither the file nor the node.
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw new ViewTemplateException(file, node.Path, $"rect.{p.Name}: expected an array of {into.Length} numbers, got {p.Value.GetRawText()}.");
            }
            into[i++] = item.GetSingle();
        }
    }

    /// <summary>Resolves component types, then converts every authored value (references need all types known).</summary>
    private static void Bind(ViewTemplate template)
    {
        var file = template.FileName;
        // This pass covers the whole tree before any value is converted, since a component may
        // refer to a node that comes later. The first unknown type ends the load.
        foreach (var node in template.AllNodes)
        {
            foreach (var c in node.Components)
            {
                if (!ViewComponentRegistry.TryResolve(c.TypeName, out var type))
                {
                    throw new ViewTemplateException(file, node.Path, $"unknown component type '{c.TypeName}'{NearMiss.Ending(c.TypeName, ViewComponentRegistry.Names())}");
                }
                c.Type = type;
            }
        }
        var binder = new ValueBinder(file, template.NodesByPath);
        foreach (var node in template.AllNodes)
        {
            foreach (var c in node.Components)
            {
                // Type is set by now, as the first pass either assigned it or threw. Results are
                // appended, so Bind must run only once per template or the bindings would double.
                c.Bindings.AddRange(binder.BindMembers(c.Values, c.Type!, node, c.TypeName, "type"));
            }
        }
    }

    /// <summary>
    /// Serves as the type argument that picks this loader's slot in HostState; being private, it
    /// cannot be named by other classes.
    /// </summary>
    private sealed class Defaults
    {
        public ISpriteResolver? SpriteResolver;
    }
}

/*
 * Rewrites a template's JSON text so that the loader sees one plain tree with its shared parts
 * filled in. Expand parses the text and walks the nodes from "root": ExpandNode merges in a
 * referenced view and then goes through components and children, while ExpandValues and Resolve
 * replace references inside component values. Read fetches and parses a part anew for each use.
 * All of them pass along one chain, the names of the parts being expanded at that moment, which is
 * how a cycle is noticed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.UI.Templates;

/// <summary>
/// Replaces references to shared parts by the parts themselves before a template is read: a value
/// <c>{ "shared": "name" }</c> anywhere in a component becomes the part's JSON, and a node with
/// <c>"view": "name"</c> takes the part's node (its components and children first, its rect under the node's own
/// rect keys, its active, layer and tag unless the node sets them). Parts may use parts; a cycle is an error.
/// </summary>
internal static class ViewPartExpander
{
    public const string SHARED_KEY = "shared";
    public const string VIEW_KEY = "view";
    /// <summary>
    /// Limit on nested parts: sixteen inside one another pass, and a seventeenth is refused by
    /// Read.
    /// </summary>
    private const int MAX_DEPTH = 16;

    /// <summary>True when the text may hold a reference; templates without one skip the rewrite.</summary>
    public static bool MayReference(string json) =>
        json.Contains("\"" + SHARED_KEY + "\"", StringComparison.Ordinal) || json.Contains("\"" + VIEW_KEY + "\"", StringComparison.Ordinal);

    public static string Expand(string json, string file, IViewPartResolver? parts, JsonDocumentOptions options)
    {
        JsonNode? top;
        try
        {
            top = JsonNode.Parse(json, documentOptions: options);
        }
        catch (JsonException e)
        {
            throw JsonNodeLocator.InvalidJson(file, json, e, options);
        }
        if (top is JsonObject obj && obj["root"] is JsonObject root)
        {
            ExpandNode(root, file, parts, options, []);
        }
        // A text that is just "null" parses to no node at all, so it is handed back as it came.
        return top?.ToJsonString() ?? json;
    }

    private static void ExpandNode(JsonObject node, string file, IViewPartResolver? parts, JsonDocumentOptions options, List<string> chain)
    {
        var nodeName = node["name"]?.ToString() ?? "?";
        if (node[VIEW_KEY] is { } viewRef)
        {
            // Taken out first so that the finished node no longer carries the reference.
            node.Remove(VIEW_KEY);
            var partName = PartName(viewRef, file, nodeName, VIEW_KEY);
            if (Read(partName, file, nodeName, parts, options, chain) is not JsonObject part)
            {
                throw new ViewTemplateException(file, nodeName, $"shared view '{partName}' must be a node object.");
            }
            // The part is expanded completely before the merge, with its name on the chain only
            // for that time. Siblings may therefore use the same part twice without it counting as
            // a cycle.
            chain.Add(partName);
            ExpandNode(part, file, parts, options, chain);
            chain.RemoveAt(chain.Count - 1);
            Merge(part, node);
        }
        // Runs after the merge, so it also passes over the items that came from the part; those
        // are already expanded and stay as they are.
        if (node["components"] is JsonArray components)
        {
            foreach (var c in components)
            {
                if (c is JsonObject component)
                {
                    // Works on the values inside the component; the component object itself is not
                    // looked at as a reference.
                    ExpandValues(component, file, nodeName, parts, options, chain);
                }
            }
        }
        if (node["children"] is JsonArray children)
        {
            foreach (var child in children)
            {
                if (child is JsonObject childNode)
                {
                    ExpandNode(childNode, file, parts, options, chain);
                }
            }
        }
    }

    // The referencing node keeps what it says itself; the part fills in the rest.
    private static void Merge(JsonObject part, JsonObject node)
    {
        foreach (var key in (string[])["active", "layer", "tag"])
        {
            // ContainsKey rather than a null test: a node that writes the key with null has still
            // set it, and the part's value is not taken.
            if (!node.ContainsKey(key) && part[key] is { } value)
            {
                node[key] = value.DeepClone();
            }
        }
        if (part["rect"] is { } partRect)
        {
            // Both rects are combined key by key and the node's own keys win. With "fill" in the
            // part and a sizeDelta of [0, -40] in the node, the result has anchors [0, 0] and [1,
            // 1] and sizeDelta [0, -40]. If the node's own rect is not an object, such as "fill",
            // it stays whole.
            if (node["rect"] is JsonObject own && RectObject(partRect) is { } rect)
            {
                foreach (var (key, value) in own)
                {
                    rect[key] = value?.DeepClone();
                }
                node["rect"] = rect;
            }
            else if (!node.ContainsKey("rect"))
            {
                node["rect"] = partRect.DeepClone();
            }
        }
        foreach (var list in (string[])["components", "children"])
        {
            if (part[list] is not JsonArray partItems)
            {
                continue;
            }
            // Part items go in first, then the node's own. Each is cloned because a JsonNode can
            // have only one parent and these still belong to their old arrays.
            var merged = new JsonArray();
            foreach (var item in partItems)
            {
                merged.Add(item?.DeepClone());
            }
            if (node[list] is JsonArray ownItems)
            {
                foreach (var item in ownItems)
                {
                    merged.Add(item?.DeepClone());
                }
            }
            node[list] = merged;
        }
    }

    // The part's rect as keys the node's own rect keys can override ("fill" spelled out).
    private static JsonObject? RectObject(JsonNode rect) => rect switch
    {
        JsonObject obj => (JsonObject)obj.DeepClone(),
        JsonValue v when v.TryGetValue<string>(out var s) && s == ViewTemplateLoader.FILL_RECT =>
            new JsonObject { ["anchorMin"] = new JsonArray(0, 0), ["anchorMax"] = new JsonArray(1, 1), ["sizeDelta"] = new JsonArray(0, 0) },
        _ => null,
    };

    private static void ExpandValues(JsonNode container, string file, string nodeName, IViewPartResolver? parts, JsonDocumentOptions options, List<string> chain)
    {
        switch (container)
        {
            case JsonObject obj:
                // The keys are copied first because the loop assigns to the object, which must not
                // change while it is being enumerated.
                foreach (var key in obj.Select(p => p.Key).ToArray())
                {
                    // Compares instances: Resolve returns the very same node when there was
                    // nothing to replace at this level, and changes made deeper down have already
                    // been done in place.
                    if (obj[key] is { } value && Resolve(value, file, nodeName, parts, options, chain) is var resolved && resolved != value)
                    {
                        obj[key] = resolved;
                    }
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] is { } item && Resolve(item, file, nodeName, parts, options, chain) is var resolved && resolved != item)
                    {
                        array[i] = resolved;
                    }
                }
                break;
        }
    }

    private static JsonNode Resolve(JsonNode value, string file, string nodeName, IViewPartResolver? parts, JsonDocumentOptions options, List<string> chain)
    {
        // Only an object with "shared" as its single key is a reference. With a second key beside
        // it, it is treated as ordinary data and searched for references inside.
        if (value is JsonObject { Count: 1 } reference && reference[SHARED_KEY] is { } nameNode)
        {
            var partName = PartName(nameNode, file, nodeName, SHARED_KEY);
            var part = Read(partName, file, nodeName, parts, options, chain);
            chain.Add(partName);
            // Resolves the part itself, since its whole content may be another reference. The
            // result is a freshly parsed root without a parent, so the caller can attach it
            // without cloning.
            var resolved = Resolve(part, file, nodeName, parts, options, chain);
            chain.RemoveAt(chain.Count - 1);
            return resolved;
        }
        ExpandValues(value, file, nodeName, parts, options, chain);
        return value;
    }

    private static string PartName(JsonNode value, string file, string nodeName, string key) =>
        value is JsonValue v && v.TryGetValue<string>(out var name) && !string.IsNullOrWhiteSpace(name)
            ? name
            : throw new ViewTemplateException(file, nodeName, $"\"{key}\" must name a shared part, got {value.ToJsonString()}.");

    private static JsonNode Read(string name, string file, string nodeName, IViewPartResolver? parts, JsonDocumentOptions options, List<string> chain)
    {
        // Checked before anything is read. If a uses b and b uses a, the chain is [a, b] when a is
        // asked for again, and the message shows a -> b -> a.
        if (chain.Contains(name) || chain.Count >= MAX_DEPTH)
        {
            throw new ViewTemplateException(file, nodeName, $"shared part '{name}' uses itself ({string.Join(" -> ", chain)} -> {name}).");
        }
        if (parts == null)
        {
            throw new ViewTemplateException(file, nodeName, $"shared part '{name}' cannot be read: the template was loaded without a part resolver.");
        }
        var text = parts.ReadPart(name) ?? throw new ViewTemplateException(file, nodeName, $"shared part '{name}' not found.");
        try
        {
            // Parse returns null for the JSON text "null", which is reported as an empty part.
            return JsonNode.Parse(text, documentOptions: options) ?? throw new ViewTemplateException(file, nodeName, $"shared part '{name}' is empty.");
        }
        catch (JsonException e)
        {
            throw new ViewTemplateException(file, nodeName, $"shared part '{name}' is not valid JSON: {e.Message}", e);
        }
    }
}

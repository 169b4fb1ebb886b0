using System.Text;
using System.Text.Json;
using Engine.Core.Text;

namespace Engine.UI.Templates;

/// <summary>
/// Names the node a broken view breaks in: the text is read token by token up to the fault, keeping the names of the
/// nodes ("root" and the objects of "children" arrays) open at that point.
/// </summary>
internal static class JsonNodeLocator
{
    public static ViewTemplateException InvalidJson(string file, string json, JsonException e, JsonDocumentOptions options) =>
        new(file, NodeAt(json, options), $"invalid JSON: {e.Message}", e);

    /// <summary>The path of the innermost named node open where the text stops being JSON, or null outside every node.</summary>
    public static string? NodeAt(string json, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(Utf8Text.SkipBom(json)), new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.CommentHandling,
            MaxDepth = options.MaxDepth,
        });
        var open = new List<Frame>();
        try
        {
            while (reader.Read())
            {
                var parent = open.Count > 0 ? open[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        var key = parent == null ? null : parent.IsArray ? parent.Key : parent.Property;
                        var isNode = reader.TokenType == JsonTokenType.StartObject && parent != null
                            && (parent.IsArray ? key == "children" : open.Count == 1 && key == "root");
                        open.Add(new Frame(reader.TokenType == JsonTokenType.StartArray, key, isNode));
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        parent!.Property = reader.GetString();
                        break;
                    case JsonTokenType.String when parent is { IsNode: true, Property: "name" }:
                        parent.Name ??= reader.GetString();
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // Where the reader stops is the point of interest.
        }
        var names = open.Where(f => f.IsNode).Select(f => f.Name ?? "?").ToList();
        return names.Count == 0 ? null : string.Join("/", names);
    }

    private sealed class Frame(bool isArray, string? key, bool isNode)
    {
        public bool IsArray { get; } = isArray;

        /// <summary>The property this object or array is the value of (an array's items share it).</summary>
        public string? Key { get; } = key;

        public bool IsNode { get; } = isNode;

        /// <summary>The property whose value is read next (objects only).</summary>
        public string? Property { get; set; }

        public string? Name { get; set; }
    }
}

using System.Text.Json;
using Engine.Assets.Decoding;

namespace Engine.Assets.Authoring;

/// <summary>
/// The assets a build derives from the content, shared by the pack tool and the editor simulation so both
/// see the same package: the atlas index "AtlasInfoGroup", listing every packed sprite atlas (by location)
/// with the names of its sprites. They go to one bundle, <see cref="BUNDLE_NAME"/>.
/// </summary>
public static class GeneratedContent
{
    public const string BUNDLE_NAME = "generated";
    public const string ATLAS_INDEX_LOCATION = "AtlasInfoGroup";
    public const string ATLAS_INDEX_ENTRY = "AtlasInfoGroup.json";

    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true, MaxDepth = 16 };

    /// <summary>The generated assets of the scanned content; throws <see cref="InvalidDataException"/> for an unreadable atlas or a clashing file.</summary>
    public static List<GeneratedAsset> Build(string contentRoot, IReadOnlyList<ContentItem> items)
    {
        var clash = items.FirstOrDefault(i => i.Location == ATLAS_INDEX_LOCATION);
        if (clash != null)
        {
            throw new InvalidDataException($"Asset location '{ATLAS_INDEX_LOCATION}' is written by the build from the atlases it packs; remove {clash.EntryName}.");
        }
        var atlases = items.Where(i => i.Group.Type == AssetDecoders.SPRITE_ATLAS).ToList();
        return [new GeneratedAsset(ATLAS_INDEX_LOCATION, ATLAS_INDEX_ENTRY, AssetDecoders.TEXT_ASSET, AtlasIndex(contentRoot, atlases), atlases.Any(a => a.Group.Builtin))];
    }

    private static byte[] AtlasIndex(string contentRoot, List<ContentItem> atlases)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("AtlasInfos");
            foreach (var atlas in atlases)
            {
                w.WriteStartObject();
                w.WriteString("AtlasName", atlas.Location);
                w.WriteStartArray("SpriteNames");
                foreach (var sprite in ReadAtlas(contentRoot, atlas).Sprites)
                {
                    w.WriteStringValue(sprite.Name);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static AtlasFile ReadAtlas(string contentRoot, ContentItem atlas)
    {
        try
        {
            return JsonSerializer.Deserialize<AtlasFile>(File.ReadAllBytes(Path.Combine(contentRoot, atlas.EntryName)), _json)
                ?? throw new InvalidDataException($"Atlas {atlas.EntryName} is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Atlas {atlas.EntryName} is not valid JSON: {e.Message}", e);
        }
    }
}

using System.Numerics;
using System.Text.Json;
using Engine.Core.Audio;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Text;

namespace Engine.Assets.Decoding;

/// <summary>
/// The decoders by name (the manifest's asset type), kept by the running host. Built in: "Sprite" and
/// "Texture2D" (PNG/JPEG), "SpriteAtlas" (JSON sidecar + texture), "AudioClip" (WAV length read from the
/// header; other formats length 0), "TextAsset" (JSON/text/bytes) and "RawFile" (bytes). The layers above
/// register the types they own: "SceneObject" (view templates) by the UI, "Model" (model files) by the scene.
/// </summary>
public static class AssetDecoders
{
    public const string SPRITE = "Sprite";
    public const string TEXTURE = "Texture2D";
    public const string SPRITE_ATLAS = "SpriteAtlas";
    public const string AUDIO_CLIP = "AudioClip";
    public const string TEXT_ASSET = "TextAsset";
    public const string RAW_FILE = "RawFile";
    public const string SCENE_OBJECT = "SceneObject";
    public const string MODEL = "Model";

    /// <summary>Every type name a pack description may use, whether or not its decoder is registered yet.</summary>
    public static IReadOnlyList<string> KnownTypes { get; } = [SPRITE, TEXTURE, SPRITE_ATLAS, AUDIO_CLIP, TEXT_ASSET, RAW_FILE, SCENE_OBJECT, MODEL];

    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true, MaxDepth = 16 };

    /// <summary>Adds or replaces the running host's decoder of <see cref="AssetDecoder.Name"/>.</summary>
    public static void Register(AssetDecoder decoder) => HostState<Registry>.Value.ByName[decoder.Name] = decoder;

    public static AssetDecoder? Find(string name) => HostState<Registry>.Value.ByName.GetValueOrDefault(name);

    /// <summary>
    /// The decoder for an asset of manifest type <paramref name="typeName"/> asked for as <paramref name="requested"/>:
    /// the type's own decoder when it fits, else a decoder of the same family producing the requested type.
    /// </summary>
    public static AssetDecoder? Resolve(string typeName, Type? requested)
    {
        var byName = HostState<Registry>.Value.ByName;
        var own = byName.GetValueOrDefault(typeName);
        if (requested == typeof(byte[]))
        {
            // Any asset can be read as its raw bytes.
            return own == null ? null : byName[RAW_FILE];
        }
        if (own == null || requested == null || requested == typeof(object) || requested.IsAssignableFrom(own.ResultType))
        {
            return own;
        }
        foreach (var d in byName.Values)
        {
            if (d.Family == own.Family && requested.IsAssignableFrom(d.ResultType))
            {
                return d;
            }
        }
        return null;
    }

    private static Sprite DecodeSprite(AssetSource s) => new(Texture2D.Decode(s.Data.Span, s.Location), name: s.Location);

    private static SpriteAtlas DecodeAtlas(AssetSource s)
    {
        AtlasFile? file;
        try
        {
            file = JsonSerializer.Deserialize<AtlasFile>(Utf8Text.SkipBom(s.Data.Span), _json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Atlas '{s.Location}' is not valid JSON: {e.Message}", e);
        }
        if (file == null || string.IsNullOrEmpty(file.Texture))
        {
            throw new InvalidDataException($"Atlas '{s.Location}' names no texture.");
        }
        var texture = Texture2D.Decode(s.ReadCompanion(file.Texture).Span, s.Location);
        var sprites = new List<Sprite>(file.Sprites.Count);
        foreach (var r in file.Sprites)
        {
            if (string.IsNullOrEmpty(r.Name) || r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0
                || r.X + r.Width > texture.Width || r.Y + r.Height > texture.Height)
            {
                texture.Destroy();
                throw new InvalidDataException($"Atlas '{s.Location}': sprite '{r.Name}' lies outside its {texture.Width}x{texture.Height} texture.");
            }
            var border = r.Border is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            sprites.Add(new Sprite(texture, new Rect(r.X, r.Y, r.Width, r.Height), new Vector2(r.PivotX, r.PivotY), border, r.Name));
        }
        return new SpriteAtlas(s.Location, texture, sprites);
    }

    private static AudioClip DecodeAudio(AssetSource s)
    {
        var data = s.Data.ToArray();
        var length = s.Extension == "wav" ? WavInfo.ReadLength(data, s.Location) : 0f;
        return new AudioClip(s.Location, data, s.Extension, length);
    }

    /// <summary>The host's decoders, the built-in ones from the start.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<string, AssetDecoder> ByName = new(StringComparer.Ordinal);

        public Registry()
        {
            Add(new AssetDecoder(SPRITE, typeof(Sprite), "image", false, DecodeSprite) { Unload = o => ((Sprite)o).Texture.Destroy() });
            Add(new AssetDecoder(TEXTURE, typeof(Texture2D), "image", false, s => Texture2D.Decode(s.Data.Span, s.Location)) { Unload = o => ((Texture2D)o).Destroy() });
            Add(new AssetDecoder(SPRITE_ATLAS, typeof(SpriteAtlas), "atlas", false, DecodeAtlas) { Unload = o => ((SpriteAtlas)o).Texture.Destroy() });
            Add(new AssetDecoder(AUDIO_CLIP, typeof(AudioClip), "audio", false, DecodeAudio));
            Add(new AssetDecoder(TEXT_ASSET, typeof(TextAsset), "data", false, s => new TextAsset(s.Location, s.Data.ToArray())));
            Add(new AssetDecoder(RAW_FILE, typeof(byte[]), "raw", false, s => s.Data.ToArray()));
        }

        private void Add(AssetDecoder decoder) => ByName[decoder.Name] = decoder;
    }
}

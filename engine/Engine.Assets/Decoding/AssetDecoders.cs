using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// The decoders by name (the manifest's asset type). Built in: "Sprite" and "Texture2D" (PNG/JPEG),
/// "SpriteAtlas" (JSON sidecar + texture), "AudioClip" (WAV length read from the header; other formats
/// length 0), "TextAsset" (JSON/text/bytes), "RawFile" (bytes) and "SceneObject" (view templates,
/// decoded by <see cref="ViewTemplateFactory"/>), "Model" (model files, <see cref="ModelAsset"/>).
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

    private static readonly Dictionary<string, AssetDecoder> _byName = new(StringComparer.Ordinal);
    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true, MaxDepth = 16 };

    static AssetDecoders()
    {
        Register(new AssetDecoder(SPRITE, typeof(Sprite), "image", false, DecodeSprite) { Unload = o => ((Sprite)o).Texture.Destroy() });
        Register(new AssetDecoder(TEXTURE, typeof(Texture2D), "image", false, s => Texture2D.Decode(s.Data.Span, s.Location)) { Unload = o => ((Texture2D)o).Destroy() });
        Register(new AssetDecoder(SPRITE_ATLAS, typeof(SpriteAtlas), "atlas", false, DecodeAtlas) { Unload = o => ((SpriteAtlas)o).Texture.Destroy() });
        Register(new AssetDecoder(AUDIO_CLIP, typeof(AudioClip), "audio", false, DecodeAudio));
        Register(new AssetDecoder(TEXT_ASSET, typeof(TextAsset), "data", false, s => new TextAsset(s.Location, s.Data.ToArray())));
        Register(new AssetDecoder(RAW_FILE, typeof(byte[]), "raw", false, s => s.Data.ToArray()));
        Register(new AssetDecoder(MODEL, typeof(ModelAsset), "model", false, s => ModelAsset.Parse(Encoding.UTF8.GetString(s.Data.Span), s.Location)) { Unload = o => ((ModelAsset)o).Destroy() });
        Register(new AssetDecoder(SCENE_OBJECT, typeof(SceneObject), "view", true, DecodeView) { Unload = o => UnloadView((SceneObject)o) });
    }

    /// <summary>
    /// Builds a scene-object template from a view template's JSON: (text, location, holder, sprites) where
    /// the template must be built straight under the inactive holder, so none of its components ever wakes
    /// (only clones taken from it do), and sprite and texture locations resolve through the given resolver
    /// (the view's own package). By default the UI layer's template loader.
    /// </summary>
    public static Func<string, string, Transform, ISpriteResolver, SceneObject>? ViewTemplateFactory { get; set; } =
        static (json, location, holder, sprites) => ViewTemplateLoader.Load(json, location + ".view.json", sprites).Instantiate(holder);

    public static void Register(AssetDecoder decoder) => _byName[decoder.Name] = decoder;

    public static AssetDecoder? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// The decoder for an asset of manifest type <paramref name="typeName"/> asked for as <paramref name="requested"/>:
    /// the type's own decoder when it fits, else a decoder of the same family producing the requested type.
    /// </summary>
    public static AssetDecoder? Resolve(string typeName, Type? requested)
    {
        var own = Find(typeName);
        if (requested == typeof(byte[]))
        {
            // Any asset can be read as its raw bytes.
            return own == null ? null : _byName[RAW_FILE];
        }
        if (own == null || requested == null || requested == typeof(object) || requested.IsAssignableFrom(own.ResultType))
        {
            return own;
        }
        foreach (var d in _byName.Values)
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

    private static SceneObject DecodeView(AssetSource s)
    {
        var factory = ViewTemplateFactory
            ?? throw new InvalidOperationException($"View template '{s.Location}' cannot load: no view template loader is registered (AssetDecoders.ViewTemplateFactory).");
        var views = HostState<Views>.Value;
        // Templates sit under an inactive holder: they never wake, update or draw; clones taken from them do.
        if (views.TemplateHolder == null || views.TemplateHolder.IsDestroyed)
        {
            views.TemplateHolder = new SceneObject("[AssetTemplates]") { SurvivesSceneChange = true };
            views.TemplateHolder.SetActive(false);
        }
        var holder = views.TemplateHolder.Transform;
        var sprites = new PackageSpriteResolver(s.Package, s.Location);
        SceneObject template;
        try
        {
            template = factory(Utf8Text.Decode(s.Data.Span), s.Location, holder, sprites);
            if (template.Transform.Parent != holder)
            {
                SceneObject.Destroy(template);
                throw new InvalidOperationException($"View template '{s.Location}': the view template factory must build it under the given holder.");
            }
        }
        catch
        {
            sprites.Release();
            throw;
        }
        views.Sprites[template] = sprites;
        return template;
    }

    private static void UnloadView(SceneObject template)
    {
        if (HostState<Views>.Existing?.Sprites.Remove(template, out var sprites) == true)
        {
            sprites.Release();
        }
        SceneObject.Destroy(template);
    }

    /// <summary>The running host's view templates: their inactive holder and the sprite resolver each one loads through.</summary>
    private sealed class Views
    {
        public readonly Dictionary<SceneObject, PackageSpriteResolver> Sprites = new(ReferenceEqualityComparer.Instance);
        public SceneObject? TemplateHolder;
    }
}

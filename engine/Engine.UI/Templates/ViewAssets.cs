using Engine.Assets.Decoding;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Core.Text;

namespace Engine.UI.Templates;

/// <summary>
/// View templates as package assets ("SceneObject"): the view's JSON is loaded and built under the asset
/// templates' holder, its images and shared parts come from the view's own package and stay held as long as the
/// template lives.
/// </summary>
public static class ViewAssets
{
    /// <summary>Registers the view decoder with the running host's asset decoders.</summary>
    public static void RegisterDecoder() =>
        AssetDecoders.Register(AssetTemplates.CreateDecoder(AssetDecoders.SCENE_OBJECT, "view", Build, Unload));

    private static SceneObject Build(AssetSource source, Transform holder)
    {
        var sprites = new PackageSpriteResolver(source.Package, source.Location);
        try
        {
            var template = ViewTemplateLoader.Load(Utf8Text.Decode(source.Data.Span), source.Location + ".view.json", sprites).Instantiate(holder);
            HostState<Resolvers>.Value.ByTemplate[template] = sprites;
            return template;
        }
        catch
        {
            sprites.Release();
            throw;
        }
    }

    private static void Unload(SceneObject template)
    {
        if (HostState<Resolvers>.Existing?.ByTemplate.Remove(template, out var sprites) == true)
        {
            sprites.Release();
        }
    }

    /// <summary>The running host's view templates and the resolver each one loaded its images through.</summary>
    private sealed class Resolvers
    {
        public readonly Dictionary<SceneObject, PackageSpriteResolver> ByTemplate = new(ReferenceEqualityComparer.Instance);
    }
}

using Engine.Assets.Decoding;
using Engine.Assets.Handles;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;

namespace Engine.UI.Templates;

/// <summary>
/// Resolves the sprite and texture locations of a view through the package the view came from.
/// Loads are synchronous (templates are built in one go) and their handles stay held until
/// <see cref="Release"/>, which the view's unload calls: the images live as long as the template.
/// Shared view parts are text assets of the same package, read once while the template is built.
/// </summary>
internal sealed class PackageSpriteResolver(ResourcePackage package, string viewLocation) : ISpriteResolver, IViewPartResolver
{
    private readonly Dictionary<(string Location, Type Type), AssetHandle?> _handles = [];

    public Sprite? ResolveSprite(string location) => Load<Sprite>(location);

    public Texture2D? ResolveTexture(string location) => Load<Texture2D>(location);

    public string? ReadPart(string name)
    {
        if (!package.CheckLocationValid(name))
        {
            return null;
        }
        var handle = package.LoadAssetSync<TextAsset>(name);
        try
        {
            return handle.GetAssetObject<TextAsset>()?.Text;
        }
        finally
        {
            handle.Release();
        }
    }

    public void Release()
    {
        foreach (var handle in _handles.Values)
        {
            handle?.Release();
        }
        _handles.Clear();
    }

    private T? Load<T>(string location) where T : class
    {
        if (_handles.TryGetValue((location, typeof(T)), out var held))
        {
            return held?.GetAssetObject<T>();
        }
        var handle = package.LoadAssetSync<T>(location);
        if (handle.GetAssetObject<T>() == null)
        {
            // The view names the node; this says why the package could not give the image.
            Log.Warning($"View '{viewLocation}': {typeof(T).Name} '{location}' could not load from package {package.Name}: {handle.LastError}");
            handle.Release();
            handle = null;
        }
        _handles[(location, typeof(T))] = handle;
        return handle?.GetAssetObject<T>();
    }
}

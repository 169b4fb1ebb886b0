/*
 * Serves sprites and textures from image files under one folder and hands part lookups to the
 * optional second resolver. ResolveSprite wraps the result of ResolveTexture, which checks the
 * path, tries the extensions and decodes the file. Both keep failures as null in their caches, so
 * a missing image is searched for once per instance and a file added later is not noticed.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;

namespace Engine.UI.Templates;

/// <summary>
/// Resolves locations to image files below a folder ("Gallery/panel" is "&lt;folder&gt;/Gallery/panel.png").
/// Locations that would leave the folder are refused. Decoded textures are cached. Shared view parts come
/// from <paramref name="parts"/> when given.
/// </summary>
public sealed class FolderSpriteResolver(string folder, IViewPartResolver? parts = null) : ISpriteResolver, IViewPartResolver
{
    private static readonly string[] _extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private readonly string _root = Path.GetFullPath(folder);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public string? ReadPart(string name) => parts?.ReadPart(name);

    public Sprite? ResolveSprite(string location)
    {
        if (!_sprites.TryGetValue(location, out var sprite))
        {
            var tex = ResolveTexture(location);
            sprite = tex == null ? null : new Sprite(tex, name: location);
            _sprites[location] = sprite;
        }
        return sprite;
    }

    public Texture2D? ResolveTexture(string location)
    {
        if (_textures.TryGetValue(location, out var cached))
        {
            return cached;
        }
        Texture2D? tex = null;
        var basePath = Path.GetFullPath(Path.Combine(_root, location));
        // GetFullPath has already collapsed any "..". The added separator matters: without it,
        // root "/ui" would also accept "/ui2/a".
        if (!basePath.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning($"Sprite location '{location}' leaves the image folder; refused.");
        }
        else
        {
            foreach (var ext in _extensions)
            {
                // A location that names an existing file, such as "a.png", is used as it stands.
                // Otherwise the extensions are appended in order, so "a" finds "a.png" before
                // "a.jpg".
                var file = Path.HasExtension(basePath) && File.Exists(basePath) ? basePath : basePath + ext;
                if (File.Exists(file))
                {
                    try
                    {
                        tex = Texture2D.Decode(File.ReadAllBytes(file), location);
                    }
                    catch (InvalidDataException e)
                    {
                        Log.Warning(e.Message);
                    }
                    // The first file found settles the search, even when it could not be decoded.
                    break;
                }
            }
        }
        _textures[location] = tex;
        return tex;
    }
}

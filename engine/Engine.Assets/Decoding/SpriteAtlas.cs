/*
 * Indexes sprites cut from one shared texture by name, so a lookup needs no search.
 */
using Engine.Core.Graphics;

namespace Engine.Assets.Decoding;

/// <summary>A texture with named sub-sprites.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(string name, Texture2D texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        // Names must be unique and are matched by exact case; a repeated name makes ToDictionary
        // throw an ArgumentException.
        _sprites = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    public int SpriteCount => _sprites.Count;

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    /// <summary>The sub-sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public override string ToString() => Name;
}

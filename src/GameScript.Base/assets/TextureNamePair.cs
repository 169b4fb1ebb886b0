using Engine.Core.Graphics;

namespace Game.BaseSystem;

/// <summary>One choice of a <see cref="TextureSwitcher"/>: an id and its texture, set in the scene.</summary>
public sealed class TextureNamePair
{
    public int id;

    public Texture2D? tex;
}

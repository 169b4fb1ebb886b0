using Engine.Core.Graphics;

namespace Game.BaseSystem;

/// <summary>One choice of a <see cref="SpriteSwitcher"/>: an id and its sprite, set in the scene.</summary>
public sealed class SpriteNamePair
{
    public int id;

    public Sprite? sprite;
}

using Engine.Core.Graphics;

namespace Engine.UI.Templates;

/// <summary>Turns asset locations written in view templates into sprites and textures (the asset system plugs in here).</summary>
public interface ISpriteResolver
{
    Sprite? ResolveSprite(string location);

    Texture2D? ResolveTexture(string location);
}

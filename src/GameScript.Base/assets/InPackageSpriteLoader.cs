using Engine.Core.Scene;
using Engine.UI.Graphics;
using Engine.UI.Resources;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>Sets its image's sprite from the application's built-in resources, by a name set in the scene.</summary>
[ViewComponent("InPackageSpriteLoader")]
public class InPackageSpriteLoader : Component
{
    /// <summary>Path of the sprite below the built-in folder, without extension.</summary>
    public string SpriteName = "";

    private Image? _image;

    public void ApplySprite()
    {
        _image ??= GetComponent<Image>();
        if (_image is { IsDestroyed: false } image && !string.IsNullOrEmpty(SpriteName))
        {
            image.Sprite = BuiltinResources.LoadSprite(SpriteName);
        }
    }

    protected override void OnStart() => ApplySprite();
}

using Engine.UI.Graphics;

namespace Game.BaseSystem;

/// <summary>Switches an image between a package sprite (<see cref="AsyncSprite"/>) and a URL picture (<see cref="WWWSprite"/>).</summary>
public static class ImageExtension
{
    /// <summary>Shows a package sprite; a URL loader on the image gives up its picture first (it stays until replaced).</summary>
    public static void SetSprite(this Image image, string spriteName, bool isNativeSize = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.GetComponent<WWWSprite>()?.SetSprite("");
        var loader = image.GetComponent<AsyncSprite>() ?? image.AddComponent<AsyncSprite>();
        loader.SetSprite(spriteName, isNativeSize);
    }

    /// <summary>Shows the picture at <paramref name="url"/>; a package-sprite load on the image ends first and the placeholder shows.</summary>
    public static void SetUrlSprite(this Image image, string url)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.GetComponent<AsyncSprite>()?.SetSprite("", false);
        var loader = image.GetComponent<WWWSprite>() ?? image.AddComponent<WWWSprite>();
        loader.SetSprite(url);
    }
}

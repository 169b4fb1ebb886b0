namespace Engine.Assets.Decoding;

/// <summary>The JSON sidecar of a sprite atlas: its texture (beside it) and the sub-sprite rectangles in pixels, origin top left.</summary>
public sealed class AtlasFile
{
    public string Texture { get; set; } = "";

    public List<AtlasSpriteRect> Sprites { get; set; } = [];
}

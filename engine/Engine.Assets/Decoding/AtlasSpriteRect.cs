namespace Engine.Assets.Decoding;

/// <summary>One sub-sprite of an <see cref="AtlasFile"/>; Border is left, bottom, right, top in pixels.</summary>
public sealed class AtlasSpriteRect
{
    public string Name { get; set; } = "";

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public float PivotX { get; set; } = 0.5f;

    public float PivotY { get; set; } = 0.5f;

    public float[]? Border { get; set; }
}

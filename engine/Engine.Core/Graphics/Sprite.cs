using System.Numerics;
using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>
/// A rectangle of a texture (in pixels, origin top left of the texture), with a pivot and,
/// for nine-sliced panels and buttons, a border (left, bottom, right, top in pixels).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public Vector4 Border { get; }

    public bool IsSliced => Border != Vector4.Zero;

    /// <summary>Texture coordinates of the rect (0..1, v from the top).</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public static Sprite Create(Texture2D texture) => new(texture);

    public override string ToString() => Name;
}

using Engine.Core.Mathematics;
using StbImageSharp;

namespace Engine.Core.Graphics;

/// <summary>
/// An RGBA32 image in memory, rows bottom to top as decoded files are flipped on load.
/// Backends upload it on first draw and keep their handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture2D
{
    private static int _nextId;

    public Texture2D(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is out of range.");
        }
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {Pixels.Length}.", nameof(pixels));
        }
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row 0 at the top of the image.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped when pixels change so backends re-upload.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The backend's GPU resource for this texture, if uploaded.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Raised by <see cref="Destroy"/> so backends free their resource.</summary>
    public static event Action<Texture2D>? Destroyed;

    /// <summary>Decodes PNG, JPEG, BMP or TGA bytes. Throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> encoded, string name = "")
    {
        try
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder's reason can be a buffer of NULs (a truncated file): keep the printable part of it.
            var reason = string.Concat(e.Message.Where(static c => !char.IsControl(c))).Trim();
            throw new InvalidDataException($"Image '{name}' could not be decoded: {(reason.Length > 0 ? reason : "the data is cut short or damaged")}", e);
        }
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int width, int height, Color color, string name = "")
    {
        var tex = new Texture2D(width, height, null, name);
        var (r, g, b, a) = color.ToBytes();
        var p = tex.Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            p[i] = r;
            p[i + 1] = g;
            p[i + 2] = b;
            p[i + 3] = a;
        }
        return tex;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = (y * Width + x) * 4;
        (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) = color.ToBytes();
    }

    /// <summary>Call after editing <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        Destroyed?.Invoke(this);
        BackendHandle = null;
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace DevServer.Content;

/// <summary>
/// Player avatars drawn by the server: "avatars/&lt;id&gt;.png" is a 64x64 PNG whose background colour and
/// 5x5 mirrored pattern come from the id's hash, so every id gets its own picture and the same id always the same.
/// </summary>
public static partial class AvatarImage
{
    public const int SIZE = 64;
    private const int CELLS = 5;
    private const int MARGIN = 7;

    /// <summary>The PNG for an avatar path; false for any other path.</summary>
    public static bool TryDraw(string path, out byte[]? png)
    {
        var match = AvatarPath().Match(path);
        if (!match.Success)
        {
            png = null;
            return false;
        }
        png = Draw(match.Groups[1].Value);
        return true;
    }

    public static byte[] Draw(string id)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(id));
        var background = Hsv(hash[0] * 360 / 256, 0.45, 0.95);
        var ink = Hsv((hash[0] * 360 / 256 + 180) % 360, 0.8, 0.55);
        var rgba = new byte[SIZE * SIZE * 4];
        var cell = (SIZE - 2 * MARGIN) / CELLS;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var (cx, cy) = ((x - MARGIN) / cell, (y - MARGIN) / cell);
                var inside = x >= MARGIN && y >= MARGIN && cx < CELLS && cy < CELLS;
                // Mirrored left to right, like the usual identicon; bit per cell from the hash.
                var on = inside && ((hash[1 + cy] >> Math.Min(cx, CELLS - 1 - cx)) & 1) == 1;
                var c = on ? ink : background;
                var i = (y * SIZE + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
            }
        }
        return PngWriter.Write(SIZE, SIZE, rgba);
    }

    private static (byte R, byte G, byte B) Hsv(int hue, double saturation, double value)
    {
        var c = value * saturation;
        var x = c * (1 - Math.Abs(hue / 60.0 % 2 - 1));
        var m = value - c;
        var (r, g, b) = (hue / 60) switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    [GeneratedRegex("^avatars/([A-Za-z0-9_-]{1,64})\\.png$")]
    private static partial Regex AvatarPath();
}

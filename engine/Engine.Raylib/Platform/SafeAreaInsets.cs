using Engine.Core.Mathematics;

namespace Engine.Raylib.Platform;

/// <summary>
/// A simulated safe area: insets from the window edges in pixels, or a phone-style notch whose
/// insets follow the window height.
/// </summary>
public readonly record struct SafeAreaInsets(float Left, float Bottom, float Right, float Top, bool Notch = false)
{
    // A notched portrait phone loses about 7.7% of its height at the top and 6% at the bottom (home bar).
    private const float NOTCH_TOP = 0.0775f;
    private const float NOTCH_BOTTOM = 0.06f;

    public static SafeAreaInsets PhoneNotch => new(0, 0, 0, 0, Notch: true);

    /// <summary>"notch" or "left,bottom,right,top" in pixels.</summary>
    public static bool TryParse(string text, out SafeAreaInsets insets)
    {
        insets = default;
        if (text.Equals("notch", StringComparison.OrdinalIgnoreCase))
        {
            insets = PhoneNotch;
            return true;
        }
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            return false;
        }
        var v = new float[4];
        for (var i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i]) || v[i] < 0)
            {
                return false;
            }
        }
        insets = new SafeAreaInsets(v[0], v[1], v[2], v[3]);
        return true;
    }

    /// <summary>The safe rectangle (origin bottom left) of a screen of the given size.</summary>
    public Rect Apply(int width, int height)
    {
        var (left, bottom, right, top) = Notch
            ? (0f, MathF.Round(height * NOTCH_BOTTOM), 0f, MathF.Round(height * NOTCH_TOP))
            : (Left, Bottom, Right, Top);
        var w = MathF.Max(0, width - left - right);
        var h = MathF.Max(0, height - bottom - top);
        return new Rect(MathF.Min(left, width), MathF.Min(bottom, height), w, h);
    }
}

namespace Engine.Core;

/// <summary>The screen (window client area) in pixels, and its safe area.</summary>
public static class Screen
{
    private static Rect? _safeArea;

    public static int Width { get; private set; } = 640;

    public static int Height { get; private set; } = 1136;

    /// <summary>Physical pixels per logical pixel (1 on ordinary monitors).</summary>
    public static float PixelRatio { get; set; } = 1f;

    /// <summary>Dots per inch, derived from the pixel ratio at 96 dpi per logical pixel.</summary>
    public static float Dpi => 96f * PixelRatio;

    /// <summary>The part of the screen not covered by notches or rounded corners (origin bottom left).</summary>
    public static Rect SafeArea => _safeArea ?? new Rect(0, 0, Width, Height);

    /// <summary>Raised after the size changed (width, height).</summary>
    public static event Action<int, int>? SizeChanged;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        }
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        SizeChanged?.Invoke(width, height);
    }

    /// <summary>Sets the safe area; null means the whole screen.</summary>
    public static void SetSafeArea(Rect? safeArea) => _safeArea = safeArea;

    internal static void Reset()
    {
        Width = 640;
        Height = 1136;
        PixelRatio = 1f;
        _safeArea = null;
        SizeChanged = null;
    }
}

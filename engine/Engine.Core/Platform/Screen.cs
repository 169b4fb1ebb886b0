using Engine.Core.Loop;
using Engine.Core.Mathematics;

namespace Engine.Core.Platform;

/// <summary>
/// The screen (window client area) in pixels, and its safe area. Each host starts with the design size
/// until its backend (or a test) sets one; without a host the design size is read.
/// </summary>
public static class Screen
{
    private static readonly State _startUp = new();

    public static int Width => Read.Width;

    public static int Height => Read.Height;

    /// <summary>Physical pixels per logical pixel (1 on ordinary monitors).</summary>
    public static float PixelRatio
    {
        get => Read.PixelRatio;
        set => Write.PixelRatio = value;
    }

    /// <summary>Dots per inch, derived from the pixel ratio at 96 dpi per logical pixel.</summary>
    public static float Dpi => 96f * PixelRatio;

    /// <summary>The part of the screen not covered by notches or rounded corners (origin bottom left).</summary>
    public static Rect SafeArea
    {
        get
        {
            var s = Read;
            return s.SafeArea ?? new Rect(0, 0, s.Width, s.Height);
        }
    }

    /// <summary>Raised after the size changed (width, height).</summary>
    public static event Action<int, int>? SizeChanged
    {
        add => Write.SizeChanged += value;
        remove => Read.SizeChanged -= value;
    }

    // Without a host this is the start-up instance, only read (a removal from its empty event changes nothing).
    private static State Read => HostState<State>.Existing ?? _startUp;

    private static State Write => HostState<State>.Value;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        }
        var s = Write;
        if (width == s.Width && height == s.Height)
        {
            return;
        }
        s.Width = width;
        s.Height = height;
        s.SizeChanged?.Invoke(width, height);
    }

    /// <summary>Sets the safe area; null means the whole screen.</summary>
    public static void SetSafeArea(Rect? safeArea) => Write.SafeArea = safeArea;

    private sealed class State
    {
        public int Width = 640;
        public int Height = 1136;
        public float PixelRatio = 1f;
        public Rect? SafeArea;
        public Action<int, int>? SizeChanged;
    }
}

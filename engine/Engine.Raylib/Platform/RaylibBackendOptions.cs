namespace Engine.Raylib.Platform;

/// <summary>How the desktop window is opened.</summary>
public sealed class RaylibBackendOptions
{
    /// <summary>The portrait design the UI is authored for; the default window keeps its shape.</summary>
    public const int DESIGN_WIDTH = 640;
    public const int DESIGN_HEIGHT = 1136;

    public string Title { get; set; } = "Game";

    /// <summary>Window size in pixels; null fits the design resolution to the monitor.</summary>
    public int? Width { get; set; }

    public int? Height { get; set; }

    public bool Resizable { get; set; } = true;

    /// <summary>Opens the window hidden (tests that read pixels back without showing anything).</summary>
    public bool Hidden { get; set; }

    /// <summary>A font file ("path" or "path#face"); null searches GAME_FONT, fontconfig and well-known paths.</summary>
    public string? FontPath { get; set; }

    /// <summary>
    /// The text the first screen shows, asked for on a worker thread while the window opens (it must not throw): its
    /// glyphs are rasterised then, instead of in the first frame. Null rasterises only the basic set ahead.
    /// </summary>
    public Func<string?>? FirstScreenText { get; set; }

    /// <summary>Simulated notch or insets; null uses the whole window.</summary>
    public SafeAreaInsets? SafeArea { get; set; }

    /// <summary>Reports the left mouse button as finger 0, as a phone would see it.</summary>
    public bool EmulateTouch { get; set; }

    /// <summary>Opens no audio device (benchmarks, tests that need no sound).</summary>
    public bool NoAudio { get; set; }
}

/*
 * Defines the window options and turns a parse result into a DesktopOptions that callers cannot
 * alter. Checking has two stages: an option's own converter judges its single value, then Read
 * judges how the values go together. ClientCommandLine adds Definitions to its command and calls
 * Read only once the patch flow's options have been read. Parse takes that same path and drops the
 * patch flow's half, so a mistake there makes it return null too.
 */
using System.CommandLine;
using System.Globalization;
using CommandLineSupport;
using Engine.Raylib.Platform;

namespace Game.Desktop;

/// <summary>The window's part of the client's command line (<see cref="ClientCommandLine"/>).</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Static initialisers run in textual order, so these option fields must stay above
    /// Definitions, which would otherwise collect nulls.
    /// </summary>
    private static readonly Option<string?> _headless = CommandLines.Flag("--headless", "run without a window (no drawing, no sound)");
    private static readonly Option<string?> _screenshot = CommandLines.Text("--screenshot", "FILE", "save the last rendered frame as PNG (needs a window; one frame unless --frames says more)");
    private static readonly Option<string?> _frames = Positive("--frames", "N", "run N frames (paced to the frame rate, as a normal run), then exit");
    /// <summary>
    /// The empty and NUL checks come first because Path.GetFullPath throws on both. A relative
    /// folder is made absolute here, against the working directory at parse time.
    /// </summary>
    private static readonly Option<string?> _dataDir = CommandLines.Parsed("--data-dir", "DIR", "keep the cache and preferences in DIR (default: the user's data folder)",
        static dir => dir.Length > 0 && !dir.Contains('\0') ? Path.GetFullPath(dir) : null, static _ => "--data-dir needs a folder name.");
    private static readonly Option<string?> _gallery = CommandLines.Flag("--gallery", "open the widget gallery");
    private static readonly Option<string?> _width = Positive("--width", "W", "window width in pixels, with --height (default: the 640x1136 design fitted to the monitor)");
    private static readonly Option<string?> _height = Positive("--height", "H", "window height in pixels, with --width");
    /// <summary>
    /// The converter only tests the text and hands it back unchanged; Read parses it again to get
    /// the insets.
    /// </summary>
    private static readonly Option<string?> _safeArea = CommandLines.Parsed("--safe-area", "AREA", "simulate a safe area: \"notch\" or \"left,bottom,right,top\" in pixels",
        static text => SafeAreaInsets.TryParse(text, out _) ? text : null,
        static text => $"--safe-area needs \"notch\" or \"left,bottom,right,top\", got '{text}'.");
    private static readonly Option<string?> _font = CommandLines.Text("--font", "FILE[#FACE]", "font for Chinese text (default: GAME_FONT, fontconfig, well-known paths)");
    private static readonly Option<string?> _touch = CommandLines.Flag("--touch", "report the left mouse button as a finger");
    /// <summary>
    /// Kept as text like the safe area: ReadSeed checks it here and converts it in Read.
    /// </summary>
    private static readonly Option<string?> _seed = CommandLines.Parsed("--seed", "N",
        "seed of the random numbers on screen (shake, lightning, particles, fights); each run logs the seed it used",
        static text => ReadSeed(text) is null ? null : text, static text => $"--seed needs a whole number, got '{text}'.");

    /// <summary>The window's options, in the order the help lists them.</summary>
    public static IReadOnlyList<Option> Definitions { get; } = [_headless, _screenshot, _frames, _dataDir, _gallery, _width, _height, _safeArea, _font, _touch, _seed];

    public bool Headless { get; private init; }

    public string? ScreenshotPath { get; private init; }

    /// <summary>
    /// Read fills in 1 when a screenshot is asked for without a frame count: --screenshot a.png
    /// alone gives 1, adding --frames 30 gives 30, and neither option gives null.
    /// </summary>
    public int? Frames { get; private init; }

    public bool Gallery { get; private init; }

    /// <summary>Folder for the cache and preferences in place of the user's data folder; null keeps the default.</summary>
    public string? DataDir { get; private init; }

    /// <summary>
    /// Read returns options with both Width and Height set or both null, so testing one of them is
    /// enough.
    /// </summary>
    public int? Width { get; private init; }

    public int? Height { get; private init; }

    public SafeAreaInsets? SafeArea { get; private init; }

    public string? FontPath { get; private init; }

    public bool EmulateTouch { get; private init; }

    /// <summary>Seed of the host's random numbers; null lets the host pick one (and log it).</summary>
    public int? Seed { get; private init; }

    /// <summary>Parses a whole client command line for its window options; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error) =>
        ClientCommandLine.TryParse(args, out var options, out _, out error) ? options : null;

    /// <summary>The options of a parse without faults; null with <paramref name="error"/> when they do not go together.</summary>
    public static DesktopOptions? Read(ParseResult result, out string error)
    {
        var screenshot = result.GetValue(_screenshot);
        var frames = result.GetNumber(_frames);
        var o = new DesktopOptions
        {
            Headless = result.IsSet(_headless),
            ScreenshotPath = screenshot,
            Frames = frames ?? (screenshot != null ? 1 : null),
            Gallery = result.IsSet(_gallery),
            DataDir = result.GetValue(_dataDir),
            Width = result.GetNumber(_width),
            Height = result.GetNumber(_height),
            SafeArea = result.GetValue(_safeArea) is { } area && SafeAreaInsets.TryParse(area, out var insets) ? insets : null,
            FontPath = result.GetValue(_font),
            EmulateTouch = result.IsSet(_touch),
            Seed = ReadSeed(result.GetValue(_seed)),
        };
        // The first mistake found wins. The size test compares presence, not values: --width 800
        // alone compares true with false and is refused, while both or neither pass.
        error = o.Headless && o.ScreenshotPath != null ? "--screenshot needs a window; it cannot be combined with --headless."
            : o.Width.HasValue != o.Height.HasValue ? "--width and --height go together."
            : "";
        // The empty error text is the success signal; after a mistake the filled object is
        // dropped.
        return error.Length == 0 ? o : null;
    }

    /// <summary>
    /// Absent text gives null, the same as unreadable text. "-5" is accepted, but "1,000", " 5" and
    /// 2147483648, one past the int range, are not. The invariant culture keeps this the same on
    /// every machine.
    /// </summary>
    private static int? ReadSeed(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : null;

    /// <summary>
    /// Shared by --frames, --width and --height; the 1 is the smallest value let through, so 0 gets
    /// the error text.
    /// </summary>
    private static Option<string?> Positive(string name, string helpName, string description) =>
        CommandLines.WholeNumber(name, helpName, description, 1, text => $"{name} needs a positive whole number, got '{text}'.");
}

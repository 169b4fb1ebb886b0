using System.Globalization;
using Engine.Raylib;

namespace Game.Desktop;

/// <summary>The client's command line.</summary>
public sealed class DesktopOptions
{
    public const string USAGE = """
        Usage: Game.Desktop [options]
          --headless            run without a window (no drawing, no sound)
          --screenshot FILE     save the last rendered frame as PNG (needs a window)
          --frames N            run N frames (paced to the frame rate, as a normal run), then exit
          --data-dir DIR        keep the cache and preferences in DIR (default: the user's data folder)
          --gallery             open the widget gallery
          --width W --height H  window size in pixels (default: the 640x1136 design fitted to the monitor)
          --safe-area AREA      simulate a safe area: "notch" or "left,bottom,right,top" in pixels
          --font FILE[#FACE]    font for Chinese text (default: GAME_FONT, fontconfig, well-known paths)
          --touch               report the left mouse button as a finger
          --seed N              seed of the random numbers on screen (shake, lightning, particles, fights);
                                each run logs the seed it used
          --help                show this text
        """;

    public bool Headless { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int? Frames { get; private set; }

    public bool Gallery { get; private set; }

    /// <summary>Folder for the cache and preferences in place of the user's data folder; null keeps the default.</summary>
    public string? DataDir { get; private set; }

    public int? Width { get; private set; }

    public int? Height { get; private set; }

    public SafeAreaInsets? SafeArea { get; private set; }

    public string? FontPath { get; private set; }

    public bool EmulateTouch { get; private set; }

    /// <summary>Seed of the host's random numbers; null lets the host pick one (and log it).</summary>
    public int? Seed { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value.");
                }
                return args[++i];
            }
            int Positive()
            {
                var text = Value();
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? n
                    : throw new FormatException($"{arg} needs a positive whole number, got '{text}'.");
            }
            try
            {
                switch (arg)
                {
                    case "--headless": o.Headless = true; break;
                    case "--screenshot": o.ScreenshotPath = Value(); break;
                    case "--frames": o.Frames = Positive(); break;
                    case "--gallery": o.Gallery = true; break;
                    case "--data-dir":
                        var dir = Value();
                        o.DataDir = dir.Length > 0 && !dir.Contains('\0') ? Path.GetFullPath(dir) : throw new FormatException("--data-dir needs a folder name.");
                        break;
                    case "--width": o.Width = Positive(); break;
                    case "--height": o.Height = Positive(); break;
                    case "--font": o.FontPath = Value(); break;
                    case "--touch": o.EmulateTouch = true; break;
                    case "--seed":
                        var seed = Value();
                        o.Seed = int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                            ? n
                            : throw new FormatException($"--seed needs a whole number, got '{seed}'.");
                        break;
                    case "--help" or "-h": o.Help = true; break;
                    case "--safe-area":
                        var area = Value();
                        o.SafeArea = SafeAreaInsets.TryParse(area, out var insets)
                            ? insets
                            : throw new FormatException($"--safe-area needs \"notch\" or \"left,bottom,right,top\", got '{area}'.");
                        break;
                    default:
                        throw new FormatException($"Unknown option '{arg}'.");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        if (o.Headless && o.ScreenshotPath != null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return null;
        }
        if (o.Width.HasValue != o.Height.HasValue)
        {
            error = "--width and --height go together.";
            return null;
        }
        if (o.ScreenshotPath != null && o.Frames == null)
        {
            o.Frames = 1;
        }
        return o;
    }
}

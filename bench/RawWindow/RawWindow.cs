/*
 * Opens a bare raylib window of the size given on the command line and reports on standard output
 * when its first frame is drawn. Run returns 0 after --help or a normal close, and 64 when the
 * arguments are not exactly two integers.
 */
using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Benchmarks.Startup;

/// <summary>The start-up baseline: a plain raylib window that draws one frame, says so, and idles until stopped.</summary>
public static class RawWindow
{
    public const string LINE = "Raw window frame drawn.";
    public const string USAGE = "RawWindow WIDTH HEIGHT: opens a raylib window, draws one frame, says so and idles until closed.";

    public static int Run(string[] args)
    {
        if (args is ["--help"])
        {
            Console.WriteLine(USAGE);
            return 0;
        }
        if (args is not [var w, var h] || !int.TryParse(w, CultureInfo.InvariantCulture, out var width) || !int.TryParse(h, CultureInfo.InvariantCulture, out var height))
        {
            Console.Error.WriteLine("RawWindow needs a width and a height (see --help).");
            return 64;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(width, height, "raw window");
        Rl.SetTargetFPS(60);
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.DarkBlue);
        Rl.EndDrawing();
        // Printed only after EndDrawing has presented the frame, so a reader of the output can
        // time start-up by it.
        Console.WriteLine(LINE);
        // EndDrawing also polls window events and holds the frame rate, so without drawing here a
        // close request would go unnoticed.
        while (!Rl.WindowShouldClose())
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.DarkBlue);
            Rl.EndDrawing();
        }
        Rl.CloseWindow();
        return 0;
    }
}

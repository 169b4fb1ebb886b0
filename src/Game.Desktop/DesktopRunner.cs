/*
 * Turns the options and a start-up object into one run of the game and returns the process exit
 * code. Checks that can refuse the run come first (display, then data folder); only then does
 * StartEarly begin the early work and the backend and renderer get chosen. The host is built
 * around that backend, and startup.Start receives a context joining host, renderer, UI and
 * options. Frames then run until the host ends or the requested count is reached, and the finally
 * block shuts the host down on every way out of the try.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Raylib.Platform;
using Engine.UI.Events;
using Engine.UI.Rendering;
using Engine.UI.Templates;

namespace Game.Desktop;

/// <summary>Chooses the backend at run time, starts the start-up and runs frames until the end.</summary>
public static class DesktopRunner
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_NO_DISPLAY = 2;
    public const int EXIT_USAGE = 64;

    public static int Run(DesktopOptions options, IDesktopStartup startup)
    {
        // Headless short-circuits the test, so a run without a window never probes for a display.
        if (!options.Headless && !DisplayProbe.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"Game.Desktop: cannot open a window: {reason}. Run with --headless to run without one.");
            return EXIT_NO_DISPLAY;
        }
        var dataFolder = options.DataDir ?? Application.PersistentDataPath;
        if (DataFolderError(dataFolder) is { } dataError)
        {
            // Refused here: a cache that cannot be written would fail every download as if the network were down.
            Console.Error.WriteLine($"Game.Desktop: cannot use the data folder {dataFolder}: {dataError}");
            return EXIT_FAILED;
        }
        // Set before any start-up work, because PatchFlowApp later looks for its cache folder
        // under this path.
        Application.PersistentDataPath = dataFolder;
        // Called before the window is created, so PatchFlowApp's background preparation overlaps
        // with the window opening.
        startup.StartEarly();
        RaylibBackend? window = null;
        IPlatformBackend backend;
        IRenderer renderer;
        if (options.Headless)
        {
            backend = new HeadlessBackend();
            renderer = new HeadlessRenderer();
        }
        else
        {
            window = new RaylibBackend(new RaylibBackendOptions
            {
                Title = "Game",
                Width = options.Width,
                Height = options.Height,
                FontPath = options.FontPath,
                FirstScreenText = startup.FirstScreenText,
                SafeArea = options.SafeArea,
                EmulateTouch = options.EmulateTouch,
            });
            backend = window;
            renderer = window.Renderer;
        }
        var host = new GameHost(backend, startup.FixedTimeStep ? new FrameStepClock() : new RealClock());
        if (options.Seed is { } seed)
        {
            // Seeded before startup.Start, so numbers drawn during start-up repeat as well.
            GameRandom.SetSeed(seed);
        }
        Log.Info($"Random seed {GameRandom.Seed} (--seed {GameRandom.Seed} repeats what this run draws)");
        // Declared outside the try, so it is disposed only after the finally block has shut the
        // host down.
        using var stopSignals = new StopSignals(host);
        try
        {
            EventSystem.Install(host);
            var ui = UIRendererSystem.Install(host, renderer);
            var context = new DesktopContext(host, renderer, ui, options);
            try
            {
                startup.Start(context);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ViewTemplateException)
            {
                // Only these expected failures become an exit code; any other exception leaves Run
                // after the host is shut down.
                Log.Error($"Start-up failed: {e.Message}");
                return EXIT_FAILED;
            }
            if (options.Frames is not { } frames)
            {
                host.Run();
                // A failure reported through the context, such as content that could not be
                // prepared, outranks the start-up's own exit code.
                return context.Failed ? EXIT_FAILED : startup.ExitCode;
            }
            // Paced like a normal run, so N frames show N frames' worth of the flow.
            host.RunPaced(frames, i =>
            {
                // With --frames 60 the picture is requested in the callback numbered 60 and no
                // other.
                if (i == frames && options.ScreenshotPath != null)
                {
                    window!.RequestScreenshot(options.ScreenshotPath);
                }
            });
            if (options.ScreenshotPath != null && !window!.LastScreenshotSaved)
            {
                return EXIT_FAILED;
            }
            return context.Failed ? EXIT_FAILED : startup.ExitCode;
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>Null when the folder exists (or can be made) and takes a file; otherwise why not.</summary>
    private static string? DataFolderError(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // The process id in the name keeps two clients checking the same folder from touching
            // each other's probe.
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it is not writable (" + e.Message + ")";
        }
    }
}

using System.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Raylib.Platform;

namespace WindowShots;

/// <summary>A real window of the screenshot size driving a manual-clock host, and the shots taken from it.</summary>
public sealed class ShotWindow : IDisposable
{
    public const int WIDTH = 360;
    public const int HEIGHT = 640;
    public const int SEED = 7;

    public ShotWindow(string title, int width = WIDTH, int height = HEIGHT, bool resizable = false, bool emulateTouch = false)
    {
        Backend = new RaylibBackend(new RaylibBackendOptions
        {
            Title = title, Width = width, Height = height, Resizable = resizable, NoAudio = true, EmulateTouch = emulateTouch,
        });
        Host = new GameHost(Backend, new ManualClock());
        // With the manual clock, the same pictures every run.
        GameRandom.SetSeed(SEED);
    }

    public RaylibBackend Backend { get; }

    public GameHost Host { get; }

    /// <summary>Steps frames until <paramref name="condition"/> holds; the real-time bound only ends a run that went wrong.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"Timed out after {seconds} s waiting for {what}.");
            }
            Host.Step();
            Thread.Yield();
        }
    }

    /// <summary>Draws <paramref name="frames"/> more frames and saves the last one as a PNG.</summary>
    public void Shoot(string path, int frames = 3)
    {
        Host.RunFrames(frames);
        Backend.RequestScreenshot(path);
        Host.Step();
        if (!Backend.LastScreenshotSaved)
        {
            throw new IOException($"The screenshot {path} was not saved.");
        }
        Console.WriteLine($"shot {path}");
    }

    public void Dispose() => Host.Shutdown();
}

// Frames per second of the engine's renderer drawing a gallery-sized UI (1,000 images, 200 labels)
// against a raw raylib loop drawing the same primitives, in the same run, with the main thread's CPU time per frame
// of each (the software rasteriser's fill rate bounds both frame rates; the CPU time shows the engine's own cost), plus
// the managed bytes the engine allocates per steady frame (goal: 0).
//
// Run (needs a display; Xvfb works; the screen must hold the 640x1136 window):
//   xvfb-run -a -s "-screen 0 1280x1200x24" dotnet run -c Release --project bench/Benchmarks -- --render [--frames 300]
// llvmpipe's speed depends on LP_NUM_THREADS, so the run re-launches itself with it pinned (4) unless set.
// Frame times come from a Stopwatch: raylib's own FPS counter is unreliable on software GL.

using System.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Raylib.Fonts;
using Engine.Raylib.Platform;
using Engine.UI.Rendering;

namespace Benchmarks.Render;

public static class RenderBenchmark
{
    public const string THREADS_VARIABLE = "LP_NUM_THREADS";
    public const string PINNED_THREADS = "4";
    private const int WARM_UP_FRAMES = 60;
    private const int ROUNDS = 3;

    public const int DEFAULT_FRAMES = 300;

    public static int Run(int frames)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(THREADS_VARIABLE)))
        {
            return Relaunch();
        }
        if (!DisplayProbe.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"Render benchmark needs a display ({reason}); run it under xvfb-run.");
            return 2;
        }
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = "render bench", Width = 640, Height = 1136, Resizable = false, NoAudio = true });
        var host = new GameHost(backend, new RealClock());
        try
        {
            Application.TargetFrameRate = 0;
            var ui = UIRendererSystem.Install(host, backend.Renderer);
            RenderBenchScene.Build();
            for (var i = 0; i < WARM_UP_FRAMES; i++)
            {
                host.RunFrame();
            }
            using var raw = new RawRaylibLoop(ui.DrawList, backend.Renderer.Textures, FontLocator.Find(null));
            Console.WriteLine($"Screen {Screen.Width}x{Screen.Height}, {ui.DrawList.Count} draw commands, {raw.PrimitiveCount} raw primitives, {THREADS_VARIABLE}={Environment.GetEnvironmentVariable(THREADS_VARIABLE)}");
            Console.WriteLine("| Round | Engine fps | Raw raylib fps | Engine / raw | Engine CPU ms/frame | Raw CPU ms/frame | Engine / raw CPU | Engine bytes/frame |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
            for (var round = 1; round <= ROUNDS; round++)
            {
                var engine = Measure(frames, host.RunFrame);
                for (var i = 0; i < WARM_UP_FRAMES; i++)
                {
                    raw.DrawFrame(backend.Renderer.ClearColor);
                }
                var rawCost = Measure(frames, () => raw.DrawFrame(backend.Renderer.ClearColor));
                Console.WriteLine($"| {round} | {engine.Fps:F1} | {rawCost.Fps:F1} | {engine.Fps / rawCost.Fps:F2} | {engine.CpuMsPerFrame:F2} | {rawCost.CpuMsPerFrame:F2} | {engine.CpuMsPerFrame / rawCost.CpuMsPerFrame:F2} | {engine.BytesPerFrame:F1} |");
                for (var i = 0; i < WARM_UP_FRAMES; i++)
                {
                    host.RunFrame();
                }
            }
            return 0;
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>What a run of frames cost: frame rate, managed bytes and main-thread CPU milliseconds per frame.</summary>
    internal readonly record struct FrameCost(double Fps, double BytesPerFrame, double CpuMsPerFrame);

    /// <summary>
    /// Times <paramref name="frame"/> <paramref name="frames"/> times; <paramref name="between"/> runs after each frame
    /// outside the clocks and the byte count (a recording of the frame, say).
    /// </summary>
    internal static FrameCost Measure(int frames, Action frame, Action? between = null)
    {
        long ticks = 0;
        long allocated = 0;
        var cpu = 0.0;
        for (var i = 0; i < frames; i++)
        {
            // Timestamps, not a Stopwatch: the measured bytes are the frames' alone.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpuStart = ThreadCpuClock.Now();
            var start = Stopwatch.GetTimestamp();
            frame();
            ticks += Stopwatch.GetTimestamp() - start;
            cpu += ThreadCpuClock.Now() - cpuStart;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            between?.Invoke();
        }
        return new(frames / ((double)ticks / Stopwatch.Frequency), (double)allocated / frames, cpu * 1000 / frames);
    }

    /// <summary>
    /// Runs this command line again with the thread count pinned: Mesa reads it when the GL context is made, so it
    /// has to be in the environment at start.
    /// </summary>
    internal static int Relaunch()
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        var commandLine = Environment.GetCommandLineArgs();
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            info.ArgumentList.Add(commandLine[0]);
        }
        foreach (var a in commandLine[1..])
        {
            info.ArgumentList.Add(a);
        }
        info.Environment[THREADS_VARIABLE] = PINNED_THREADS;
        using var child = Process.Start(info)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}

// Frames per second of the sample's battle screen (six animated fighters, ground, particles, lightning, the director
// running the fight and the screen's UI) against a raw raylib loop drawing the same meshes with the same shaders
// (one frame's 3D pass, uploaded once, nothing animated), in the same run, plus the managed bytes the engine
// allocates per steady frame (goal: 0).
//
// Run (needs a display; Xvfb works; the screen must hold the 640x1136 window):
//   xvfb-run -a -s "-screen 0 1280x1200x24" dotnet run -c Release --project bench/Benchmarks -- --render3d [--frames 300] [--screenshot FILE]
// llvmpipe's speed depends on LP_NUM_THREADS, so the run re-launches itself with it pinned (4) unless set.

extern alias GameLogicModule;

using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using Engine.Raylib.Platform;
using Engine.Scene.Models;
using Engine.UI.Canvases;
using Engine.UI.Rendering;
using Engine.UI.Templates;
using GameLogicModule::GameLogic.Battle;

namespace Benchmarks.Render;

public static class BattleRenderBenchmark
{
    private const int WARM_UP_FRAMES = 120;
    private const int MAX_WARM_UP_FRAMES = 20_000;
    private const int ROUNDS = 3;

    /// <param name="frames">Frames measured per round.</param>
    /// <param name="screenshot">PNG of the last engine frame, or null.</param>
    public static int Run(int frames, string? screenshot)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RenderBenchmark.THREADS_VARIABLE)))
        {
            return RenderBenchmark.Relaunch();
        }
        if (!DisplayProbe.IsAvailable(out var reason))
        {
            Console.Error.WriteLine($"Render benchmark needs a display ({reason}); run it under xvfb-run.");
            return 2;
        }
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = "battle bench", Width = 640, Height = 1136, Resizable = false, NoAudio = true });
        var host = new GameHost(backend, new RealClock());
        try
        {
            Application.TargetFrameRate = 0;
            var ui = UIRendererSystem.Install(host, backend.Renderer);
            SingletonHost.Initialize();
            TweenManager.Initialize();
            BuildScreenUI();
            // The same fight every run, so runs compare.
            GameRandom.SetSeed(7);
            var director = BattleStage.Build(LoadModels());
            // Round after round: the fight never settles into an empty scene.
            var fights = 0;
            director.Finished += _ =>
            {
                fights++;
                director.Restart();
            };
            // Warm up through two whole fights, so every path (hits, skills, deaths, the restart) has run once.
            for (var i = 0; (fights < 2 || i < WARM_UP_FRAMES) && i < MAX_WARM_UP_FRAMES; i++)
            {
                host.RunFrame();
            }
            if (screenshot != null)
            {
                backend.RequestScreenshot(screenshot);
                host.RunFrame();
            }
            using var raw = new RawMeshLoop(ui.SceneDrawList);
            Console.WriteLine($"Screen {Screen.Width}x{Screen.Height}, {ui.SceneDrawList.Count} meshes in {ui.SceneDrawList.PassCount} camera pass(es), {ui.DrawList.Count} UI commands, {raw.DrawCount} raw draws, {RenderBenchmark.THREADS_VARIABLE}={Environment.GetEnvironmentVariable(RenderBenchmark.THREADS_VARIABLE)}");
            Console.WriteLine($"Warmed up through {fights} fight(s).");
            Console.WriteLine("| Round | Battle screen fps | Raw raylib fps | Battle / raw | Battle bytes/frame | Turns played |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
            for (var round = 1; round <= ROUNDS; round++)
            {
                var (engineFps, bytes) = RenderBenchmark.Measure(frames, host.RunFrame);
                for (var i = 0; i < WARM_UP_FRAMES; i++)
                {
                    raw.DrawFrame(backend.Renderer.ClearColor);
                }
                var (rawFps, _) = RenderBenchmark.Measure(frames, () => raw.DrawFrame(backend.Renderer.ClearColor));
                Console.WriteLine($"| {round} | {engineFps:F1} | {rawFps:F1} | {engineFps / rawFps:F2} | {bytes:F1} | {director.Turn} |");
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

    /// <summary>The battle screen's own UI (its header with title and back button) on a canvas of the design size.</summary>
    private static void BuildScreenUI()
    {
        var root = SceneObject.CreateUI("BattleCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(640, 1136);
        // The view's node table is a base-layer component: its assembly must be loaded for the loader to find it.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(goskin.ScriptViewSkin).TypeHandle);
        var file = Path.Combine(ContentFolder(), "Views", "Game", "SampleBattleWindow.view.json");
        var view = ViewTemplateLoader.Load(File.ReadAllText(file), file, new FolderSpriteResolver(Path.Combine(ContentFolder(), "Images"))).Instantiate();
        view.Transform.SetParent(root.Transform, false);
    }

    private static BattleModels LoadModels()
    {
        var folder = Path.Combine(ContentFolder(), "Models");
        ModelAsset Load(string name) => ModelAsset.Parse(File.ReadAllText(Path.Combine(folder, name + ".model.json")), name);
        return new BattleModels(Load("Knight"), Load("Mage"), Load("Brute"));
    }

    private static string ContentFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "GameClient.slnx")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Repository root (GameClient.slnx) not found above the benchmark."), "samples", "Content");
    }
}

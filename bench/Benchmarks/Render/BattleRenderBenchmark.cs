// The sample's battle screen (six animated fighters, ground, particles, lightning, the director running the fight and
// the screen's UI) against a raw raylib replay of the very frames it drew (recorded between the engine's frames, outside
// its clocks: every 3D pass with the same shaders and material values, particle and lightning meshes sent to the GPU
// again each frame, and the UI pass), in the same run. Reported per round: frames per second of each, the main
// thread's CPU milliseconds per frame of each (goal: engine at most 1.25 times the replay; llvmpipe's fill rate bounds
// both frame rates, the CPU time shows the engine's own cost) and the managed bytes the engine allocates per frame (goal: 0).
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
using Engine.Raylib.Fonts;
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
            Console.WriteLine($"Screen {Screen.Width}x{Screen.Height}, {ui.SceneDrawList.Count} meshes in {ui.SceneDrawList.PassCount} camera pass(es), {ui.DrawList.Count} UI commands at the end of the warm-up, {RenderBenchmark.THREADS_VARIABLE}={Environment.GetEnvironmentVariable(RenderBenchmark.THREADS_VARIABLE)}");
            Console.WriteLine($"Warmed up through {fights} fight(s).");
            Console.WriteLine("| Round | Battle fps | Replay fps | Battle / replay fps | Battle CPU ms/frame | Replay CPU ms/frame | Battle / replay CPU | Battle bytes/frame | Draws, mesh updates, UI primitives per frame | Turns played |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|");
            var font = FontLocator.Find(null);
            for (var round = 1; round <= ROUNDS; round++)
            {
                using var replay = new RawFrameReplay(backend.Renderer.Textures);
                var battle = RenderBenchmark.Measure(frames, host.RunFrame, () => replay.Record(ui.SceneDrawList, ui.DrawList));
                replay.Upload(font);
                for (var i = 0; i < WARM_UP_FRAMES; i++)
                {
                    replay.DrawFrame(i % replay.FrameCount, backend.Renderer.ClearColor);
                }
                var next = 0;
                var raw = RenderBenchmark.Measure(frames, () => replay.DrawFrame(next++, backend.Renderer.ClearColor));
                var (draws, updates, primitives) = replay.PerFrame;
                Console.WriteLine($"| {round} | {battle.Fps:F1} | {raw.Fps:F1} | {battle.Fps / raw.Fps:F2} | {battle.CpuMsPerFrame:F2} | {raw.CpuMsPerFrame:F2} | {battle.CpuMsPerFrame / raw.CpuMsPerFrame:F2} | {battle.BytesPerFrame:F1} | {draws:F0}, {updates:F1}, {primitives:F0} | {director.Turn} |");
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

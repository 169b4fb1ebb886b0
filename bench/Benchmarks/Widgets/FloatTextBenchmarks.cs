using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.UI.Canvases;
using Game.BaseSystem;
using TestSupport;

namespace Benchmarks.Widgets;

/// <summary>
/// Host frames with a steady stream of toasts (one request every 15 frames, about nine on screen, views from the
/// pool) against the same frames with the top UI root idle. Allocation per frame shows whether pooled views and
/// tween nodes keep the stream free of garbage.
/// </summary>
[MemoryDiagnoser]
public class FloatTextBenchmarks
{
    private const int FRAMES = 60;
    private const int REQUEST_EVERY = 15;
    private const string TEXT = "购买成功：金币 +100";

    private string _dir = "";
    private GameHost? _host;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(clock: new ManualClock());
        _dir = Path.Combine(Path.GetTempPath(), "floattext-bench-" + Guid.NewGuid().ToString("N"));
        var views = Path.Combine(_dir, "content", "Views");
        Directory.CreateDirectory(views);
        File.WriteAllText(Path.Combine(_dir, "content", "pack.json"),
            """{ "Package": "DefaultPackage", "Groups": [ { "Name": "views", "Folder": "Views", "Pattern": "*.view.json", "Type": "SceneObject" } ] }""");
        foreach (var view in new[] { FloatText.VIEW_LOCATION, FloatTextInBattle.VIEW_LOCATION })
        {
            File.Copy(RepoPaths.Combine("samples", "Content", "Views", view + ".view.json"), Path.Combine(views, view + ".view.json"));
        }
        TweenManager.Initialize();
        BenchPackage.Start(_host, _dir);

        var root = SceneObject.CreateUI("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(640, 1136);
        TopUIManager.Initialize(root.Transform);
        var queue = TopUIManager.Root!.GetComponent<FloatText>()!;
        _host.RunUntil(() => queue.IsTemplateReady, 5_000_000, 0f);
        // Ten seconds of the stream fill the pool and the tween pool.
        for (var i = 0; i < 600; i++)
        {
            ToastFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TopUIManager.Dispose();
        AssetPackageManager.Destroy();
        _host?.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FRAMES)]
    public void IdleFrames()
    {
        for (var i = 0; i < FRAMES; i++)
        {
            _host!.Step(1f / 60);
        }
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    public void ToastStreamFrames()
    {
        for (var i = 0; i < FRAMES; i++)
        {
            ToastFrame();
        }
    }

    private void ToastFrame()
    {
        if (_frame++ % REQUEST_EVERY == 0)
        {
            FloatText.Show(TEXT);
        }
        _host!.Step(1f / 60);
    }
}

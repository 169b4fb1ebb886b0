using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Engine.UI.Texts;

namespace Benchmarks.Render;

/// <summary>
/// One frame of a screen of about 12,000 UI draw commands (ten windows of rows, each window its own canvas, and a
/// scrolling list with a canvas of its own) on a headless host with the event system and the UI renderer: the
/// frame drawn from scratch (the baseline), the same frame when nothing changed, and a frame in which only the
/// list scrolled. At the end each run prints the command count and which canvases the last frame drew again.
/// </summary>
[MemoryDiagnoser]
public class RetainedUIBenchmarks
{
    private const float DT = 1f / 60f;
    private const int WINDOWS = 10;
    private const int ROWS = 400;

    private GameHost? _host;
    private UIRendererSystem? _ui;
    private RectTransform? _content;
    private float _scroll;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(clock: new ManualClock());
        Screen.SetSize(1280, 1200);
        EventSystem.Install(_host);
        _ui = UIRendererSystem.Install(_host);
        var root = SceneObject.CreateUI("UIRoot");
        root.AddComponent<Canvas>();
        for (var w = 0; w < WINDOWS; w++)
        {
            var window = Child(root.Transform, "window" + w, new Vector2(-500 + w * 100, 0), new Vector2(400, 1000));
            var canvas = window.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = w;
            for (var r = 0; r < ROWS; r++)
            {
                var row = Child(window.Transform, "row" + r, new Vector2((r % 4) * 100 - 150, (r / 4) * 10 - 495), new Vector2(96, 9));
                row.AddComponent<Image>().Color = new Color(r / (float)ROWS, 0.3f, 0.6f, 1);
                Child(row.Transform, "icon", new Vector2(-40, 0), new Vector2(9, 9)).AddComponent<Image>();
                Child(row.Transform, "label", new Vector2(10, 0), new Vector2(70, 9)).AddComponent<Text>().Text = "第" + r + "行";
            }
        }
        var viewport = Child(root.Transform, "list", new Vector2(400, 0), new Vector2(300, 600));
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var listCanvas = viewport.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = WINDOWS;
        _content = Child(viewport.Transform, "content", Vector2.Zero, new Vector2(300, 6000)).RectTransform!;
        for (var r = 0; r < 100; r++)
        {
            var row = Child(_content, "item" + r, new Vector2(0, 2970 - r * 60), new Vector2(280, 56));
            row.AddComponent<Image>();
            Child(row.Transform, "name", Vector2.Zero, new Vector2(200, 40)).AddComponent<Text>().Text = "物品 " + r;
        }
        for (var i = 0; i < 100; i++)
        {
            _host.Step(DT);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var builder = _ui!.Builder;
        Console.WriteLine($"// {_ui.DrawList.Count} draw commands in {builder.Batches.Count} canvases; the last frame drew again: " +
            $"[{string.Join(", ", builder.RebuiltCanvases.Select(c => c.Name))}]");
        _host!.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int FullRebuild()
    {
        _ui!.Builder.Invalidate();
        _host!.Step(DT);
        return _ui.DrawList.Count;
    }

    [Benchmark]
    public int StaticFrame()
    {
        _host!.Step(DT);
        return _ui!.DrawList.Count;
    }

    [Benchmark]
    public int ListScrollFrame()
    {
        _scroll = (_scroll + 7) % 2400;
        _content!.AnchoredPosition = new Vector2(0, _scroll);
        _host!.Step(DT);
        return _ui!.DrawList.Count;
    }

    private static SceneObject Child(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUI(name, parent);
        var rt = obj.RectTransform!;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }
}

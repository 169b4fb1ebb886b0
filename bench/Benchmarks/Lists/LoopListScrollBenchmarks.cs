using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Lists;
using Engine.UI.Rendering;
using Engine.UI.Texts;
using Game.BaseSystem;
using goskin;

namespace Benchmarks.Lists;

/// <summary>
/// One frame of a loop list scrolled by a fixed step (bouncing at the ends): a list of 100,000 items against
/// the same list of 100, each on its own headless host with the event system and the UI renderer. The cost of
/// a frame must not grow with the item count, and a steady scrolling frame allocates nothing. At the end each
/// run prints how many item views its list made.
/// </summary>
[MemoryDiagnoser]
public class LoopListScrollBenchmarks
{
    private const float STEP = 7f;
    private const float DT = 1f / 60f;

    private GameHost? _host;
    private RecyclingListView? _control;
    private CommonLoopList<BenchSkin, BenchItem>? _list;
    private float _direction = 1;

    [GlobalSetup(Target = nameof(Scroll100Items))]
    public void Setup100() => Setup(100);

    [GlobalSetup(Target = nameof(Scroll100000Items))]
    public void Setup100000() => Setup(100_000);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {_control!.ItemCount} items: {_control.CreatedViewCount} item views made, at most {Math.Ceiling(500 / 100f) + 1} partly visible");
        _list!.Dispose();
        _host!.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Scroll100Items() => ScrollFrame();

    [Benchmark]
    public int Scroll100000Items() => ScrollFrame();

    private int ScrollFrame()
    {
        var content = _control!.Content!;
        var y = content.AnchoredPosition.Y + STEP * _direction;
        var end = content.Size.Y - 500;
        if (y <= 0 || y >= end)
        {
            _direction = -_direction;
            y = Math.Clamp(y, 0, end);
        }
        content.AnchoredPosition = new Vector2(0, y);
        _host!.Step(DT);
        return _control.ShownItems[0].Index;
    }

    private void Setup(int count)
    {
        _host = new GameHost(clock: new ManualClock());
        Screen.SetSize(640, 1136);
        EventSystem.Install(_host);
        UIRendererSystem.Install(_host);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var area = SceneObject.CreateUI("list", canvas.Transform);
        area.RectTransform!.SizeDelta = new Vector2(400, 500);
        area.AddComponent<Image>();
        area.AddComponent<RectMask>();
        _control = area.AddComponent<RecyclingListView>();
        _control.Content = SceneObject.CreateUI("content", area.Transform).RectTransform;
        var row = SceneObject.CreateUI("row", _control.Content);
        row.RectTransform!.SizeDelta = new Vector2(400, 100);
        row.AddComponent<Image>();
        SceneObject.CreateUI("label", row.Transform).AddComponent<Text>();
        _control.ItemTemplates.Add(new ItemTemplate { Template = row });
        _list = new CommonLoopList<BenchSkin, BenchItem>(_control, go => new BenchSkin(go), static (skin, _, item) => skin.Label.Text = item?.Label ?? "");
        _list.SetData([.. Enumerable.Range(0, count).Select(i => new BenchItem("item " + i))]);
        // Warm up: every view made, every pool and list at its size, and the content through both ends.
        for (var i = 0; i < 2000; i++)
        {
            ScrollFrame();
        }
    }

    public sealed record BenchItem(string Label);

    public sealed class BenchSkin(SceneObject go) : BaseSkin(go)
    {
        public Text Label { get; } = go.GetComponentInChildren<Text>()!;
    }
}

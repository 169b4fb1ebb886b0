/*
 * Measures window handling against a real host and a small content package written to a temporary
 * folder. Setup opens thirty windows and keeps them open, then opens and closes one more so that
 * it is cached; the benchmarks share that state and never rebuild it. The frame step pair runs
 * over the same thirty windows, once by direct calls and once through the manager, while the open
 * and close benchmark cycles only the extra window. Cleanup tears down in reverse: packages, host,
 * then folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Assets;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Game.BaseSystem;

namespace Benchmarks.Window;

/// <summary>
/// The window manager's per-frame step over 30 open windows against a bare virtual update loop over the same
/// windows (baseline, same run), and the absolute cost of opening and closing a cached window: nothing else does
/// that work, so it has no ratio.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class WindowBenchmarks
{
    /// <summary>
    /// Used both as the loop count and as OperationsPerInvoke, so the reported time and memory are
    /// for one open and close pair; the two must stay equal.
    /// </summary>
    private const int OPEN_CLOSE_COUNT = 10_000;
    private const int OPEN_WINDOWS = 30;
    private const string OPEN_CLOSE = "OpenClose";
    private const string FRAME_STEP = "FrameStep";

    private readonly List<UIWindow> _windows = [];
    private string _dir = "";
    private GameHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(clock: new ManualClock());
        _dir = Path.Combine(Path.GetTempPath(), "window-bench-" + Guid.NewGuid().ToString("N"));
        var views = Path.Combine(_dir, "content", "Views");
        Directory.CreateDirectory(views);
        File.WriteAllText(Path.Combine(_dir, "content", "pack.json"),
            """{ "Package": "DefaultPackage", "Groups": [ { "Name": "views", "Folder": "Views", "Pattern": "*.view.json", "Type": "SceneObject" } ] }""");
        // The group pattern "*.view.json" cuts the suffix from the file name, so this view's
        // location is "Bench", the name passed to OpenWindowAsync.
        File.WriteAllText(Path.Combine(views, "Bench.view.json"),
            """{ "root": { "name": "Bench", "components": [ { "type": "Canvas" }, { "type": "PointerInputReceiver" } ], "children": [ { "name": "Inner", "components": [ { "type": "Canvas" } ] } ] } }""");
        BenchPackage.Start(_host, _dir);

        var root = SceneObject.CreateUI("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(640, 1136);
        WindowManager.Initalize(SceneObject.CreateUI("Desktop", root.Transform));

        var types = BenchWindows.Types;
        for (var i = 0; i < OPEN_WINDOWS; i++)
        {
            var op = WindowManager.OpenWindowAsync(types[i], "Bench");
            // Steps the host until the window is prepared as well as opened, so no loading is left
            // to run inside a measurement. GetWindow is evaluated only once the operation is done.
            _host.RunUntil(() => op.IsDone && WindowManager.GetWindow(types[i].FullName!)!.IsPrepare, 5_000_000, 0f);
            _windows.Add(WindowManager.GetWindow(types[i].FullName!)!);
        }
        // The cycled window is opened once so that every later open comes from the cache.
        var cycled = WindowManager.OpenWindowAsync<BenchCycled>("Bench");
        _host.RunUntil(() => cycled.IsDone && WindowManager.HasWindow<BenchCycled>() && WindowManager.GetWindow(typeof(BenchCycled).FullName!)!.IsPrepare, 5_000_000, 0f);
        WindowManager.CloseWindow<BenchCycled>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Destroy takes the scheduler out of the host only while the host is not disposed, so it
        // comes before Dispose.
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

    [Benchmark(OperationsPerInvoke = OPEN_CLOSE_COUNT)]
    [BenchmarkCategory(OPEN_CLOSE)]
    public void OpenAndCloseCachedWindow()
    {
        for (var i = 0; i < OPEN_CLOSE_COUNT; i++)
        {
            // The operation is not waited for and no host frame runs between the two calls, so
            // only the work done inside them is measured.
            WindowManager.OpenWindowAsync<BenchCycled>("Bench");
            WindowManager.CloseWindow<BenchCycled>();
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(FRAME_STEP)]
    public void BareUpdateOfThirtyWindows()
    {
        for (var i = 0; i < _windows.Count; i++)
        {
            _windows[i].OnUpdate();
        }
    }

    [Benchmark]
    [BenchmarkCategory(FRAME_STEP)]
    public void PerFrameStepWithThirtyWindows() => WindowManager.Update();
}

using System.Diagnostics;
using System.Numerics;
using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using Engine.Scene.Models;
using Engine.UI.Events;
using Engine.UI.Rendering;
using Engine.UI.Templates;
using Game.BaseSystem;

namespace GameScript.Testing;

/// <summary>
/// A headless host with a manual clock and the base layer set up as the client sets it up: event bus, singleton
/// host, tweens, pointer events, UI drawing, the asset system over a content folder (editor simulation) and the
/// game's UI desktop. Tests step frames, open windows, tap and drag nodes by path through the real event system,
/// wait for windows and texts, and read the log. One host at a time per process; dispose it at the end of a test.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <summary>The length of one frame, in seconds, unless a step says otherwise.</summary>
    public const float FRAME = 1f / 60f;

    /// <summary>Frames a drag takes from its press to its release.</summary>
    public const int DRAG_FRAMES = 12;

    private const int FINGER = 7;

    private readonly string _folder;
    private readonly TimeSpan _waitTimeout;

    public GameTestHost(GameTestOptions? options = null)
    {
        options ??= new GameTestOptions();
        _waitTimeout = options.WaitTimeout;
        Engine.Core.Diagnostics.Log.AddSink(Log);
        _folder = Directory.CreateTempSubdirectory("gametest-").FullName;
        Clock = new ManualClock();
        Host = new GameHost(clock: Clock);
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        EventBus.Initialize();
        SingletonHost.Initialize();
        TweenManager.Initialize();
        Events = EventSystem.Install(Host);
        Ui = UIRendererSystem.Install(Host);
        if (options.ContentRoot != null)
        {
            StartAssets(options.ContentRoot, options.BuiltinRoot ?? Path.Combine(_folder, "builtin"));
        }
        if (options.CreateDesktop)
        {
            Desktop = UIDesktop.Create();
        }
    }

    public GameHost Host { get; }

    public ManualClock Clock { get; }

    public EventSystem Events { get; }

    /// <summary>What the UI draws each frame (its draw list), as the desktop renderer would be fed.</summary>
    public UIRendererSystem Ui { get; }

    /// <summary>The window manager's desktop; null when the options asked for none.</summary>
    public SceneObject? Desktop { get; }

    /// <summary>Every log line written while the host lives (beside the sinks already set, such as the console).</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>A folder of this host's own (cache, preferences, files a test writes), deleted with it.</summary>
    public string Folder => _folder;

    /// <summary>One frame: the clock moves by <paramref name="dt"/> seconds and every system runs once.</summary>
    public void Step(float dt = FRAME) => Host.Step(dt);

    public void Frames(int count, float dt = FRAME) => Host.RunFrames(count, dt);

    /// <summary>Steps frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of game time passed.</summary>
    public void Seconds(float seconds, float dt = FRAME)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-6)
        {
            Step(dt);
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. The clock moves by <paramref name="dt"/> per frame (by
    /// default not at all: loads finish on worker threads, so only the number of frames is unknown, and time-dependent
    /// checks stay exact). Throws naming <paramref name="what"/> when it does not hold within the wait bound.
    /// </summary>
    public void WaitFor(Func<bool> condition, string what, float dt = 0)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > _waitTimeout)
            {
                throw new TimeoutException($"Timed out after {_waitTimeout.TotalSeconds:0.#} s waiting for {what}.");
            }
            Step(dt);
            Thread.Yield();
        }
    }

    /// <summary>Opens a window and waits until it is prepared; an open that fails throws with the window's own log line.</summary>
    public T OpenWindow<T>(string location, params object?[] userDatas) where T : UIWindow, new()
    {
        var open = WindowManager.OpenWindowAsync<T>(location, userDatas);
        WaitFor(() => open.IsDone, $"window {typeof(T).Name} ({location}) to open");
        if (open.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException($"Window {typeof(T).Name} ({location}) did not open: {open.Error}");
        }
        return WaitForWindow<T>();
    }

    /// <summary>Waits until a window of <typeparamref name="T"/> is open and prepared (opened by the game, a tap, a message).</summary>
    public T WaitForWindow<T>(float dt = 0) where T : UIWindow, new()
    {
        WaitFor(() => WindowManager.GetWindow<T>() is { IsPrepare: true, IsClose: false }, $"window {typeof(T).Name}", dt);
        return WindowManager.GetWindow<T>()!;
    }

    /// <summary>Waits until a visible label shows <paramref name="text"/>.</summary>
    public void WaitForText(string text, float dt = FRAME) => WaitFor(() => ScreenNodes.FindText(text) != null, $"a visible text \"{text}\"", dt);

    /// <summary>The visible node at the end of <paramref name="path"/>; throws when none shows.</summary>
    public RectTransform Node(string path) =>
        ScreenNodes.Find(path) ?? throw new InvalidOperationException($"No visible node '{path}'.");

    /// <summary>
    /// A finger taps the centre of the visible node at <paramref name="path"/>: down in one frame, up in the next, through
    /// the engine's input and the event system. Throws when the node does not show or something over it takes the finger.
    /// </summary>
    public void Tap(string path)
    {
        var at = ReachableCentre(path);
        Input.BeginTouch(FINGER, at);
        Step();
        Input.EndTouch(FINGER);
        Step();
    }

    /// <summary>A finger presses the node at <paramref name="path"/>, moves by <paramref name="by"/> screen pixels over <paramref name="frames"/> frames and lifts.</summary>
    public void Drag(string path, Vector2 by, int frames = DRAG_FRAMES)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var from = ReachableCentre(path);
        Input.BeginTouch(FINGER, from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.MoveTouch(FINGER, from + by * (i / (float)frames));
            Step();
        }
        Input.EndTouch(FINGER);
        Step();
    }

    /// <summary>True when a line written while the host lives contains <paramref name="text"/>.</summary>
    public bool Logged(string text) => Log.Contains(text);

    public void Dispose()
    {
        SingletonHost.DestroyAll();
        if (AssetPackageManager.IsInitialized)
        {
            AssetPackageManager.Destroy();
        }
        EditorSimulateBuilder.ContentRoot = null;
        Host.Dispose();
        Engine.Core.Diagnostics.Log.RemoveSink(Log);
        Directory.Delete(_folder, recursive: true);
    }

    private void StartAssets(string contentRoot, string builtinRoot)
    {
        AssetPackageManager.Initialize(Host, new AssetSettings { CacheRoot = Path.Combine(_folder, "cache"), BuiltinRoot = builtinRoot });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        var package = AssetPackageManager.CreatePackage(PackageSettings.DEFAULT_PACKAGE);
        AssetPackageManager.SetDefaultPackage(package);
        EditorSimulateBuilder.ContentRoot = contentRoot;
        var manifest = EditorSimulateBuilder.SimulateBuild(PackageSettings.DEFAULT_PACKAGE);
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = manifest });
        WaitFor(() => init.IsDone, "the package to initialise");
        if (init.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException($"The package over {contentRoot} did not initialise: {init.Error}");
        }
    }

    private Vector2 ReachableCentre(string path)
    {
        var node = Node(path);
        var at = ScreenNodes.ScreenCentre(node);
        if (!ScreenNodes.Reaches(node, at))
        {
            var hit = ScreenNodes.HitAt(at);
            throw new InvalidOperationException($"'{path}' shows but a finger at its centre lands on {(hit == null ? "nothing" : ScreenNodes.PathOf(hit.Transform))}.");
        }
        return at;
    }
}

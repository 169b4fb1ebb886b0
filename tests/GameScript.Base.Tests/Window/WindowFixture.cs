/*
 * Builds the environment for the window tests: a temp content folder, a headless host reading from
 * it, a scaled UI root with a desktop, and the window manager on top. View files are assembled
 * from small JSON helpers, and each view's name is the location a test passes to open it. Tests
 * create one fixture each and dispose it; in between they open windows, step frames and read the
 * recorded calls. Time moves only through the step size or the manual clock, which keeps animation
 * and cache tests exact.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Game.BaseSystem;
using GameScript.Testing;
using TestSupport;

namespace GameScript.Base.Tests.Window;

/// <summary>
/// The kit's headless host with the asset system in editor-simulation mode over a temp content folder of small
/// view templates, and an initialised window manager on a desktop of its own.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>
    /// Length in seconds that AnimatorJson gives its clips; tests step this much plus 0.01 to get
    /// past an end.
    /// </summary>
    public const float ANIM_LENGTH = 0.5f;

    private readonly TempDir _dir = new("windows");

    /// <summary>
    /// Pass false to get the same scene with the window manager left uninitialised.
    /// </summary>
    public WindowFixture(bool initialize = true)
    {
        // The list is static and may still hold hooks from the test before.
        RecordingWindow.Calls.Clear();
        // Written before the host is built, so its content root already has pack.json and the
        // views.
        WriteContent();
        Game = new GameTestHost(new GameTestOptions { ContentRoot = _dir.Combine("content"), CreateDesktop = false });

        var uiRoot = SceneObject.CreateUI("UIRoot");
        uiRoot.AddComponent<Canvas>();
        // The scaler sits on the desktop's parent, where the safe-area code finds it. Expected
        // offsets in the cache tests depend on this 640 by 1136 reference size.
        Scaler = uiRoot.AddComponent<CanvasScaler>();
        Scaler.ReferenceResolution = new Vector2(640, 1136);
        Desktop = SceneObject.CreateUI("Desktop", uiRoot.Transform);
        Desktop.RectTransform!.StretchToParent();
        if (initialize)
        {
            WindowManager.Initalize(Desktop);
        }
    }

    /// <summary>The kit's host under this fixture, over the fixture's content folder.</summary>
    public GameTestHost Game { get; }

    public GameHost Host => Game.Host;

    public ManualClock Clock => Game.Clock;

    public SceneObject Desktop { get; }

    public CanvasScaler Scaler { get; }

    public static List<string> Calls => RecordingWindow.Calls;

    /// <summary>Opens and waits (by stepping frames) until the window is prepared or its load ended.</summary>
    public T Open<T>(string location, params object?[] datas) where T : UIWindow, new()
    {
        var op = WindowManager.OpenWindowAsync<T>(location, datas);
        WaitFor(() => op.IsDone, "open of " + location);
        // The operation is also done when the window did not stay open. It is then missing from
        // the stack and this returns null in spite of the non-null type.
        return WindowManager.GetWindow<T>()!;
    }

    /// <summary>Steps frames without advancing the clock until <paramref name="condition"/> holds.</summary>
    public void WaitFor(Func<bool> condition, string what) => Game.WaitFor(condition, what);

    /// <summary>
    /// Finds a window by its full type name without waiting, so it also returns one that is still
    /// loading.
    /// </summary>
    public T Get<T>() where T : UIWindow => (T)WindowManager.GetWindow(typeof(T).FullName!)!;

    public void Step(float dt = 1f / 60f) => Host.Step(dt);

    public static string[] StackNames()
    {
        var infos = new List<WindowManager.WindowInfo>();
        WindowManager.GetWindowInfos(infos);
        // Listed from bottom to top and cut after the last dot, so a full type name ending in
        // .WinA becomes WinA. A name without a dot stays whole, since LastIndexOf gives -1 and the
        // slice starts at 0.
        return [.. infos.Select(i => i.WindowName[(i.WindowName.LastIndexOf('.') + 1)..])];
    }

    public void Dispose()
    {
        // The host goes first because it works over the folder that is deleted next.
        Game.Dispose();
        _dir.Dispose();
    }

    private void WriteContent()
    {
        var views = _dir.Combine("content", "Views");
        Directory.CreateDirectory(views);
        // The group collects the *.view.json files in Views, so a view needs no entry of its own
        // here.
        File.WriteAllText(_dir.Combine("content", "pack.json"), """
            { "Package": "DefaultPackage",
              "Groups": [ { "Name": "views", "Folder": "Views", "Pattern": "*.view.json", "Type": "SceneObject", "Packing": "Together" } ] }
            """);
        Write(views, "Plain", View("Plain", Canvas(receiver: true)));
        // Four canvases, each with a receiver, met in the order root, A, A1, B; the depth tests
        // rely on that order.
        Write(views, "Nested", View("Nested", Canvas(receiver: true),
            Child("A", Canvas(receiver: true), Child("A1", Canvas(receiver: true))), Child("B", Canvas(receiver: true))));
        Write(views, "NoRootReceiver", View("NoRootReceiver", Canvas(receiver: false), Child("Inner", Canvas(receiver: true))));
        // The only view here with both an open and a close clip, so closing its window takes time.
        Write(views, "Anim", View("Anim", Canvas(receiver: true) + "," + AnimatorJson("tanchuang_open", "tanchuang_close")));
        Write(views, "OpenOnly", View("OpenOnly", Canvas(receiver: true) + "," + AnimatorJson("tanchuang_open")));
        // Neither name equals the open or the close clip's name, although the second one starts
        // like the open clip.
        Write(views, "OtherClips", View("OtherClips", Canvas(receiver: true) + "," + AnimatorJson("idle", "tanchuang_open_x")));
        Write(views, "NoController", View("NoController", Canvas(receiver: true) + """, { "type": "Animator" }"""));
        Write(views, "NoCanvas", View("NoCanvas", """{ "type": "Image" }"""));
        // Written out by hand because the View helper fixes the layer at 2.
        Write(views, "Shown", """{ "root": { "name": "Shown", "layer": 5, "components": [ """ + Canvas(receiver: true) + " ] } }");
        // The broken views lie beside the good ones, so they fail when they are loaded and not for
        // want of a file.
        foreach (var (name, json) in BrokenViews)
        {
            Write(views, name, json);
        }
    }

    /// <summary>Views that fail to load, by what is wrong with them; "NotInContent" has no file at all.</summary>
    public static readonly (string Name, string Json)[] BrokenViews =
    [
        ("BadProperty", View("BadProperty", """{ "type": "Canvas", "noSuchProperty": 1 }""")),
        ("BadNodeReference", View("BadNodeReference", Canvas(receiver: true)
            + """, { "type": "ScriptViewSkin", "singlePropList": [ { "propName": "x", "propVal": { "ref": "Nowhere", "component": "Canvas" } } ] }""")),
        ("UnknownComponent", View("UnknownComponent", """{ "type": "NoSuchComponent" }""")),
        ("InvalidJson", """{ "root": { "name": "InvalidJson", """),
    ];

    /// <summary>Writes (or rewrites) a view file of the content folder; the next load of that location reads it.</summary>
    public void WriteView(string name, string json) => Write(_dir.Combine("content", "Views"), name, json);

    /// <summary>A plain view with a canvas and a receiver, named <paramref name="name"/>.</summary>
    public static string PlainView(string name) => View(name, Canvas(receiver: true));

    private static void Write(string folder, string name, string json) => File.WriteAllText(Path.Combine(folder, name + ".view.json"), json);

    /// <summary>
    /// Returns a fragment of a components array without brackets; callers add further components
    /// after a comma.
    /// </summary>
    private static string Canvas(bool receiver) =>
        """{ "type": "Canvas" }""" + (receiver ? """, { "type": "PointerInputReceiver" }""" : "");

    /// <summary>
    /// Makes one state per clip, with the same name for both. In these raw strings, double braces
    /// insert a value and single braces are JSON.
    /// </summary>
    private static string AnimatorJson(params string[] clips)
    {
        var states = string.Join(",", clips.Select(c => $$"""{ "Name": "{{c}}", "Clip": { "Name": "{{c}}", "Length": {{ANIM_LENGTH}} } }"""));
        return $$"""{ "type": "Animator", "Controller": { "Name": "c", "States": [ {{states}} ] } }""";
    }

    /// <summary>
    /// Layer 2 differs from the layer of a shown window, so opening such a view changes its layer
    /// and raises OnShow.
    /// </summary>
    private static string View(string name, string rootComponents, params string[] children) =>
        $$"""{ "root": { "name": "{{name}}", "layer": 2, "components": [ {{rootComponents}} ], "children": [ {{string.Join(",", children)}} ] } }""";

    private static string Child(string name, string components, params string[] children) =>
        $$"""{ "name": "{{name}}", "components": [ {{components}} ], "children": [ {{string.Join(",", children)}} ] }""";
}

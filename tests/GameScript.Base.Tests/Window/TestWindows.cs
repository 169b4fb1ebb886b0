/*
 * Supplies the windows that the window tests open: a recording base class, a recording sub-window
 * and small classes that differ mainly in their Window attribute. Hooks of windows and sub-windows
 * append to one static list, so a test can compare the order of calls across instances. That list
 * outlives a single test, which is why WindowFixture clears it on construction. Tests choose a
 * class for its layer and flags, and the manager reads those from the attribute when it opens the
 * window.
 */
using Engine.UI.Canvases;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Window;

/// <summary>A window that writes each hook it receives into <see cref="Calls"/>, prefixed by its short name.</summary>
public abstract class RecordingWindow : UIWindow
{
    /// <summary>
    /// Shared by all recording windows and sub-windows; clear it just before the step under test,
    /// or earlier hooks appear in exact comparisons.
    /// </summary>
    public static readonly List<string> Calls = [];

    /// <summary>Run from <see cref="OnUpdate"/>; lets a test make a window's update open or close windows.</summary>
    public Action? UpdateAction;

    public int CreateCount { get; private set; }

    public int UpdateCount { get; private set; }

    public int SortDepthCount { get; private set; }

    public bool Focus { get; private set; }

    protected string Short => GetType().Name;

    public override void OnCreate()
    {
        CreateCount++;
        Calls.Add(Short + ".OnCreate");
    }

    public override void OnCreateAnimEnd() => Calls.Add(Short + ".OnCreateAnimEnd");

    public override void OnRefresh() => Calls.Add(Short + ".OnRefresh " + (UserData ?? "-"));

    public override void OnUpdate()
    {
        // OnUpdate is counted but not listed, so stepping frames does not flood Calls. The count
        // rises before the action, so an update that changes the window stack is still counted.
        UpdateCount++;
        UpdateAction?.Invoke();
    }

    public override void OnDestroy() => Calls.Add(Short + ".OnDestroy");

    /// <summary>
    /// Needs a loaded view. Inactive nodes are included, so canvases can also be read from a closed
    /// window.
    /// </summary>
    public Canvas[] Canvases => viewObject!.GetComponentsInChildren<Canvas>(includeInactive: true);

    protected override void OnShow() => Calls.Add(Short + ".OnShow");

    protected override void OnHide() => Calls.Add(Short + ".OnHide");

    protected override void OnClose()
    {
        Calls.Add(Short + ".OnClose");
        base.OnClose();
    }

    protected override void OnSortDepth(int depth)
    {
        SortDepthCount++;
        Calls.Add(Short + ".OnSortDepth " + depth);
    }

    protected override void OnFocusChange(bool focus)
    {
        Focus = focus;
        Calls.Add(Short + ".OnFocusChange " + focus);
    }
}

/// <summary>A sub-window that records its hooks under its name.</summary>
public sealed class RecordingSubWindow(string name) : UISubBaseWindow(null)
{
    public override void OnCreate() => RecordingWindow.Calls.Add(name + ".OnCreate");

    public override void OnRefresh() => RecordingWindow.Calls.Add(name + ".OnRefresh");

    public override void OnUpdate() => RecordingWindow.Calls.Add(name + ".OnUpdate");

    public override void OnDestroy() => RecordingWindow.Calls.Add(name + ".OnDestroy");

    public override void OnClose() => RecordingWindow.Calls.Add(name + ".OnClose");
}

/// <summary>
/// Arguments are layer, full screen, wants the main buttons, preserved in memory, is the main
/// buttons, is the home face. This class sets no flag, so WinA, WinB and WinC behave as plain
/// windows sharing layer 100.
/// </summary>
[Window(100, false, false, false, false, false)]
public sealed class WinA : RecordingWindow;

[Window(100, false, false, false, false, false)]
public sealed class WinB : RecordingWindow;

[Window(100, false, false, false, false, false)]
public sealed class WinC : RecordingWindow;

[Window(100, true, false, false, false, false)]
public sealed class FullWin : RecordingWindow;

/// <summary>
/// Full screen, wants the main buttons and is the home face.
/// </summary>
[Window(100, true, true, false, false, true)]
public sealed class HomeWin : RecordingWindow;

[Window(100, false, false, false, true, false)]
public sealed class MainButtonsWin : RecordingWindow;

/// <summary>
/// Wants the main buttons from layer 15000, which lets a test pull them out of their own layer 100.
/// </summary>
[Window(15000, false, true, false, false, false)]
public sealed class WantsButtonsHigh : RecordingWindow;

[Window(20000, false, false, true, false, false)]
public sealed class DialogWin : RecordingWindow;

[Window(0, false, false, false, false, false)]
public sealed class GroundWin : RecordingWindow;

[Window(100, false, false, true, false, false)]
public sealed class PreservedWin : RecordingWindow;

[Window(15000, false, false, false, false, false)]
public sealed class WaitingWin : RecordingWindow;

/// <summary>
/// Opening this class must fail because it carries no attribute.
/// </summary>
public sealed class NoAttributeWin : RecordingWindow;

/// <summary>
/// Has the attribute but does not derive from UIWindow, so opening it fails when the instance is
/// created.
/// </summary>
[Window(100, false, false, false, false, false)]
public sealed class NotAWindow;

/// <summary>A bus message for <see cref="ListeningWin"/>.</summary>
public sealed class WindowPing : Engine.Framework.Events.IEventMessage;

/// <summary>A window that listens to <see cref="WindowPing"/> through its listener group, registered once in OnCreate.</summary>
[Window(100, false, false, false, false, false)]
public sealed class ListeningWin : RecordingWindow
{
    public int Heard { get; private set; }

    public override void OnCreate()
    {
        base.OnCreate();
        // OnCreate does not run again on a reopen from the cache, so one message raises Heard by
        // one however often the window was reopened.
        _eventGroup.AddListener<WindowPing>(_ => Heard++);
    }
}

/// <summary>A full-screen window whose OnCreate registers a listener, then throws.</summary>
[Window(100, true, false, false, false, false)]
public sealed class ThrowingCreateWin : RecordingWindow
{
    public override void OnCreate()
    {
        base.OnCreate();
        // Registered before the throw, so the failed window already owns a listener.
        _eventGroup.AddListener<WindowPing>(_ => { });
        throw new InvalidOperationException("OnCreate broke");
    }
}

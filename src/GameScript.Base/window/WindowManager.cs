using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>
/// Opens and closes every window. Open windows live in one stack grouped by layer (bottom first);
/// the stack decides update order, visibility and the top-window answers, the sorting orders decide drawing.
/// </summary>
public static partial class WindowManager
{
    private const int SORT_STEP = 100;

    private static readonly Action<UIWindow> _onWindowPrepare = OnWindowPrepare;

    /// <summary>The running host's window state; a new host starts with none of the old world's windows.</summary>
    private static State S => HostState<State>.Value;

    /// <summary>The visibility-change event; every created window follows it to update its focus.</summary>
    public static Action<UIWindow?>? VisibleChangeEvt
    {
        get => S.VisibleChangeEvt;
        set => S.VisibleChangeEvt = value;
    }

    /// <summary>Whether the waiting window may be opened.</summary>
    public static bool IsLoadingShow
    {
        get => S.IsLoadingShow;
        set => S.IsLoadingShow = value;
    }

    /// <summary>Parent of every window's view.</summary>
    public static SceneObject? Desktop => S.Desktop;

    /// <summary>Name, layer and load state of one window of the stack.</summary>
    public readonly record struct WindowInfo(string WindowName, int WindowLayer, bool IsLoadDone);

    public static void Initalize(SceneObject desktop)
    {
        if (S.IsInitialize)
        {
            throw new InvalidOperationException("WindowManager is initialized !");
        }
        ArgumentNullException.ThrowIfNull(desktop);
        S.IsInitialize = true;
        S.Driver = new SceneObject("[WindowManager]");
        S.Driver.AddComponent<WindowManagerDriver>();
        S.Driver.SurvivesSceneChange = true;
        S.Desktop = desktop;
    }

    public static void Destroy()
    {
        if (!S.IsInitialize)
        {
            return;
        }
        CloseAll();
        S.IsInitialize = false;
        if (S.Driver is { IsAlive: true })
        {
            SceneObject.Destroy(S.Driver);
        }
        S.Driver = null;
    }

    /// <summary>The per-frame step: updates the stack from the bottom, stopping when an update changes its size.</summary>
    internal static void Update()
    {
        var state = S;
        if (!state.IsInitialize)
        {
            return;
        }
        var stack = state.Stack;
        var detached = state.DetachedClosing;
        var n = stack.Count;
        for (var i = 0; i < stack.Count && stack.Count == n; i++)
        {
            stack[i].InternalUpdate();
        }
        for (var i = detached.Count - 1; i >= 0; i--)
        {
            var window = detached[i];
            window.InternalAdvanceAnimations();
            if (!window.IsClosePending)
            {
                detached.RemoveAt(i);
            }
        }
    }

    public static OpenWindowOperation OpenWindowAsync<T>(string location, params object?[] userDatas) where T : UIWindow, new() =>
        OpenWindow(WindowClassRegistry.Get<T>(), location, userDatas);

    public static OpenWindowOperation OpenWindowAsync(Type type, string location, params object?[] userDatas) =>
        OpenWindow(WindowClassRegistry.Get(type), location, userDatas);

    public static OpenWindowOperation OpenWindowSync<T>(string location, params object?[] userDatas) where T : UIWindow, new()
    {
        var operation = OpenWindowAsync<T>(location, userDatas);
        operation.WaitForAsyncComplete();
        return operation;
    }

    public static OpenWindowOperation OpenWindowSync(Type type, string location, params object?[] userDatas)
    {
        var operation = OpenWindowAsync(type, location, userDatas);
        operation.WaitForAsyncComplete();
        return operation;
    }

    public static void CloseWindow<T>() where T : UIWindow, new() => CloseWindow(WindowClassRegistry.Get<T>().FullName);

    public static void CloseWindow(Type type) => CloseWindow(WindowClassRegistry.Get(type).FullName);

    public static void CloseWindow(string windowTypeFullName)
    {
        var window = GetWindow(windowTypeFullName);
        if (window == null)
        {
            return;
        }
        window.InternalDestroy(true, () =>
        {
            Pop(window);
            OnWindowLeftStack(window);
        });
    }

    /// <summary>
    /// Closes every window of the stack and hides the waiting window; no sorting, visibility or focus pass runs.
    /// A window whose close animation outlives the call leaves the stack when the animation ends.
    /// </summary>
    public static void CloseAll()
    {
        var stack = S.Stack;
        var batch = new CloseAllBatch();
        for (var i = 0; i < stack.Count; i++)
        {
            var window = stack[i];
            window.InternalDestroy(true, () => batch.OnClosed(window));
        }
        batch.Finish();
        WaitingWindowState(false, null, null);
    }

    /// <summary>Closes the windows above the first one named <paramref name="windowName"/> on its layer, main buttons excepted.</summary>
    public static void CloseTopWindowsUntil(string windowName)
    {
        var target = GetWindow(windowName);
        if (target == null || target.WindowLayer <= 0)
        {
            return;
        }
        var layer = target.WindowLayer;
        var stack = S.Stack;
        var targetIndex = stack.IndexOf(target);
        for (var i = stack.Count - 1; i > targetIndex; i--)
        {
            // A close that finishes at once shrinks the stack under us.
            if (i >= stack.Count)
            {
                continue;
            }
            var window = stack[i];
            if (window.WindowName == windowName)
            {
                break;
            }
            if (window.WindowLayer != layer || window.IsMainButtons)
            {
                continue;
            }
            window.InternalDestroy(true, () => Pop(window));
        }
        SetMainButtonsState();
        OnSortWindowDepth(layer);
        OnSetWindowVisible();
        OnVisibleChangeEvt(windowName);
        WaitingWindowState(false, windowName, null);
    }

    public static bool HasWindow<T>() where T : UIWindow, new() => IsContains(WindowClassRegistry.Get<T>().FullName);

    public static bool HasWindow(Type type) => IsContains(WindowClassRegistry.Get(type).FullName);

    /// <summary>The open window of class <typeparamref name="T"/> in the stack, typed; null when none is open.</summary>
    public static T? GetWindow<T>() where T : UIWindow, new() => GetWindow(WindowClassRegistry.Get<T>().FullName) as T;

    public static UIWindow? GetWindow(string name)
    {
        var stack = S.Stack;
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack[i].WindowName == name)
            {
                return stack[i];
            }
        }
        return null;
    }

    public static string GetTopWindow()
    {
        var stack = S.Stack;
        return stack.Count == 0 ? "" : stack[^1].WindowName;
    }

    public static UIWindow? GetTopWindow(int layer)
    {
        var stack = S.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i].WindowLayer == layer)
            {
                return stack[i];
            }
        }
        return null;
    }

    public static string GetTopWindowName(int layer) => GetTopWindow(layer)?.WindowName ?? "";

    /// <summary>
    /// The top window name on <paramref name="layer"/>: the window <paramref name="uiName"/> itself when it is a
    /// main-buttons or home-face window, otherwise the top ordinary window. A name not in the stack counts as ordinary.
    /// </summary>
    public static string GetTopWindowNameIncludeCustom(int layer, string uiName)
    {
        var stack = S.Stack;
        var named = GetWindow(uiName);
        var custom = named != null && IsCustom(named);
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var window = stack[i];
            if (window.WindowLayer != layer)
            {
                continue;
            }
            if (custom ? window.WindowName == uiName : !IsCustom(window))
            {
                return window.WindowName;
            }
        }
        return "";
    }

    public static UIWindow? GetTopWindowExceptCustom()
    {
        var stack = S.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (!IsCustom(stack[i]))
            {
                return stack[i];
            }
        }
        return null;
    }

    public static bool IsAnyLoading()
    {
        var stack = S.Stack;
        for (var i = 0; i < stack.Count; i++)
        {
            if (!stack[i].IsLoadDone)
            {
                return true;
            }
        }
        return false;
    }

    public static bool GetOpenStateByWindowName(string name) => GetWindow(name)?.Visible ?? false;

    public static void GetWindowInfos(List<WindowInfo>? output)
    {
        if (output == null)
        {
            return;
        }
        var stack = S.Stack;
        output.Clear();
        for (var i = 0; i < stack.Count; i++)
        {
            var window = stack[i];
            output.Add(new WindowInfo(window.WindowName, window.WindowLayer, window.IsLoadDone));
        }
    }

    internal static bool IsContains(string name) => GetWindow(name) != null;

    internal static void Push(UIWindow window)
    {
        if (IsContains(window.WindowName))
        {
            throw new InvalidOperationException("Window " + window.WindowName + " is exist.");
        }
        S.Stack.Insert(InsertionIndex(window.WindowLayer), window);
    }

    internal static void Pop(UIWindow window) => S.Stack.Remove(window);

    internal static UIWindow GetOrCreateInstance(WindowClass windowClass)
    {
        var name = windowClass.FullName;
        var window = GetCachedWindow(name) ?? windowClass.CreateInstance();
        var attribute = windowClass.Attribute;
        if (window == null)
        {
            throw new InvalidOperationException("Window " + name + " create instance failed.");
        }
        if (attribute == null)
        {
            throw new InvalidOperationException("Window " + name + " not found WindowAttribute attribute.");
        }
        if (attribute.FullScreen)
        {
            WaitingWindowState(true, name, attribute);
        }
        window.Init(name, attribute.WindowLayer, attribute.FullScreen, attribute.UIMainButtonsShow, attribute.PreserveInMemory,
            attribute.IsMainButtons, attribute.IsHomeFace);
        return window;
    }

    internal static UIWindow? IsMainButtonsInit()
    {
        var stack = S.Stack;
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack[i].IsMainButtons)
            {
                return stack[i];
            }
        }
        return null;
    }

    /// <summary>Moves the main-buttons window directly above the topmost window that wants it, or closes it.</summary>
    internal static void SetMainButtonsState()
    {
        var mainButtons = IsMainButtonsInit();
        if (mainButtons == null)
        {
            return;
        }
        var stack = S.Stack;
        stack.Remove(mainButtons);
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i].UIMainButtonsShow)
            {
                stack.Insert(i + 1, mainButtons);
                return;
            }
        }
        // Still loading, or prepared but never created: cached without a hook, so it is neither shown outside
        // the stack nor told of a close before its creation; the next open takes it from the cache.
        if (!mainButtons.IsCreated)
        {
            mainButtons.IsClose = true;
            Recycle(mainButtons);
            return;
        }
        mainButtons.InternalDestroy(true, () => Pop(mainButtons));
        var detached = S.DetachedClosing;
        if (mainButtons.IsClosePending && !detached.Contains(mainButtons))
        {
            detached.Add(mainButtons);
        }
    }

    internal static void OnWindowPrepare(UIWindow window)
    {
        SetMainButtonsState();
        // A main-buttons window that nothing wants was just closed, or cached uncreated, and taken out of the stack.
        if (!S.Stack.Contains(window))
        {
            return;
        }
        OnSortWindowDepth(window.WindowLayer);
        if (!window.InternalCreate())
        {
            return;
        }
        window.InternalRefresh();
        OnSetWindowVisible();
        OnVisibleChangeEvt(window.WindowName);
        WaitingWindowState(false, window.WindowName, null);
        if (window.IsClose)
        {
            CloseWindow(window.WindowName);
        }
    }

    /// <summary>
    /// Takes a window that cannot open out of the stack (or out of the waiting-window slot) and destroys what it
    /// built; the others are sorted and shown afresh and the waiting window it was shown for is hidden.
    /// </summary>
    internal static void DropFailedWindow(UIWindow window)
    {
        var state = S;
        window.ForceDestroy();
        if (state.WaitingWindow == window)
        {
            state.WaitingWindow = null;
            return;
        }
        if (state.Stack.Remove(window))
        {
            OnWindowLeftStack(window);
        }
    }

    /// <summary>The passes after a window left the stack: main buttons, its layer's depths, visibility, focus, and the waiting window shown for it.</summary>
    private static void OnWindowLeftStack(UIWindow window)
    {
        SetMainButtonsState();
        OnSortWindowDepth(window.WindowLayer);
        OnSetWindowVisible();
        OnVisibleChangeEvt(window.WindowName);
        WaitingWindowState(false, window.WindowName, null);
    }

    /// <summary>The k-th window of <paramref name="layer"/> from the bottom gets the sorting order layer + 100·k.</summary>
    internal static void OnSortWindowDepth(int layer)
    {
        var stack = S.Stack;
        var depth = layer;
        for (var i = 0; i < stack.Count; i++)
        {
            var window = stack[i];
            if (window.WindowLayer != layer)
            {
                continue;
            }
            window.Depth = depth;
            depth += SORT_STEP;
        }
    }

    /// <summary>From the top down, everything is visible up to and including the first prepared full-screen window.</summary>
    internal static void OnSetWindowVisible()
    {
        var stack = S.Stack;
        var covered = false;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var window = stack[i];
            window.Visible = !covered;
            if (window.IsPrepare && window.FullScreen)
            {
                covered = true;
            }
        }
    }

    internal static void OnVisibleChangeEvt(string windowName) => S.VisibleChangeEvt?.Invoke(GetWindow(windowName));

    private static OpenWindowOperation OpenWindow(WindowClass windowClass, string location, object?[] userDatas)
    {
        var name = windowClass.FullName;
        var window = GetWindow(name);
        if (window != null)
        {
            window.IsClose = false;
            // A reopen wins over a close still waiting for its animation.
            window.CancelPendingClose();
            Pop(window);
            Push(window);
            window.TryInvoke(_onWindowPrepare, userDatas);
        }
        else
        {
            FinishDetachedClose(name);
            window = GetOrCreateInstance(windowClass);
            window.IsClose = false;
            Push(window);
            window.InternalLoad(location, _onWindowPrepare, userDatas);
        }
        return OpenWindowOperation.Start(window);
    }

    private static void FinishDetachedClose(string name)
    {
        var detached = S.DetachedClosing;
        for (var i = 0; i < detached.Count; i++)
        {
            var window = detached[i];
            if (window.WindowName == name)
            {
                detached.RemoveAt(i);
                window.CompletePendingClose();
                return;
            }
        }
    }

    private static int InsertionIndex(int layer)
    {
        var stack = S.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i].WindowLayer == layer)
            {
                return i + 1;
            }
        }
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i].WindowLayer < layer)
            {
                return i + 1;
            }
        }
        return 0;
    }

    private static bool IsCustom(UIWindow window) => window.IsMainButtons || window.IsHomeFace;

    /// <summary>The removals of one <see cref="CloseAll"/>; a close that ends after the call pops its window itself.</summary>
    private sealed class CloseAllBatch
    {
        private readonly List<UIWindow> _toRemove = [];
        private bool _finished;

        public void OnClosed(UIWindow window)
        {
            if (_finished)
            {
                Pop(window);
                return;
            }
            _toRemove.Add(window);
        }

        public void Finish()
        {
            _finished = true;
            foreach (var window in _toRemove)
            {
                Pop(window);
            }
            _toRemove.Clear();
        }
    }

    private sealed partial class State
    {
        public readonly List<UIWindow> Stack = new(100);

        // Main-buttons windows that SetMainButtonsState closed after taking them out of the stack:
        // their close animation still has to be stepped to its end.
        public readonly List<UIWindow> DetachedClosing = [];
        public bool IsInitialize;
        public SceneObject? Driver;
        public SceneObject? Desktop;
        public Action<UIWindow?>? VisibleChangeEvt;
        public bool IsLoadingShow = true;
    }
}

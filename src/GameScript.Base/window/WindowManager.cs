using Engine.Assets;
using Engine.Core;

namespace Game.BaseSystem;

/// <summary>
/// Opens and closes every window. Open windows live in one stack grouped by layer (bottom first);
/// the stack decides update order, visibility and the top-window answers, the sorting orders decide drawing.
/// </summary>
public static partial class WindowManager
{
    private const int SORT_STEP = 100;

    private static bool _isInitialize;
    private static SceneObject? _driver;
    private static SceneObject? _desktop;
    private static Action<UIWindow?>? _visibleChangeEvt;
    private static bool _isLoadingShow = true;
    private static readonly List<UIWindow> _stack = new(100);

    // Main-buttons windows that SetMainButtonsState closed after taking them out of the stack:
    // their close animation still has to be stepped to its end.
    private static readonly List<UIWindow> _detachedClosing = [];

    private static readonly Action<UIWindow> _onWindowPrepare = OnWindowPrepare;

    /// <summary>The visibility-change event; every created window follows it to update its focus.</summary>
    public static Action<UIWindow?>? VisibleChangeEvt
    {
        get
        {
            EnsureHost();
            return _visibleChangeEvt;
        }
        set
        {
            EnsureHost();
            _visibleChangeEvt = value;
        }
    }

    /// <summary>Whether the waiting window may be opened.</summary>
    public static bool IsLoadingShow
    {
        get
        {
            EnsureHost();
            return _isLoadingShow;
        }
        set
        {
            EnsureHost();
            _isLoadingShow = value;
        }
    }

    /// <summary>Parent of every window's view.</summary>
    public static SceneObject? Desktop
    {
        get
        {
            EnsureHost();
            return _desktop;
        }
    }

    /// <summary>Name, layer and load state of one window of the stack.</summary>
    public readonly record struct WindowInfo(string WindowName, int WindowLayer, bool IsLoadDone);

    public static void Initalize(SceneObject desktop)
    {
        EnsureHost();
        if (_isInitialize)
        {
            throw new InvalidOperationException("WindowManager is initialized !");
        }
        ArgumentNullException.ThrowIfNull(desktop);
        _isInitialize = true;
        _driver = new SceneObject("[WindowManager]");
        _driver.AddComponent<WindowManagerDriver>();
        _driver.SurvivesSceneChange = true;
        _desktop = desktop;
    }

    public static void Destroy()
    {
        EnsureHost();
        if (!_isInitialize)
        {
            return;
        }
        CloseAll();
        _isInitialize = false;
        if (_driver is { IsAlive: true })
        {
            SceneObject.Destroy(_driver);
        }
        _driver = null;
    }

    /// <summary>The per-frame step: updates the stack from the bottom, stopping when an update changes its size.</summary>
    internal static void Update()
    {
        EnsureHost();
        if (!_isInitialize)
        {
            return;
        }
        var n = _stack.Count;
        for (var i = 0; i < _stack.Count && _stack.Count == n; i++)
        {
            _stack[i].InternalUpdate();
        }
        for (var i = _detachedClosing.Count - 1; i >= 0; i--)
        {
            var window = _detachedClosing[i];
            window.InternalAdvanceAnimations();
            if (!window.IsClosePending)
            {
                _detachedClosing.RemoveAt(i);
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
            SetMainButtonsState();
            OnSortWindowDepth(window.WindowLayer);
            OnSetWindowVisible();
            OnVisibleChangeEvt(window.WindowName);
            WaitingWindowState(false, window.WindowName, null);
        });
    }

    /// <summary>
    /// Closes every window of the stack and hides the waiting window; no sorting, visibility or focus pass runs.
    /// A window whose close animation outlives the call leaves the stack when the animation ends.
    /// </summary>
    public static void CloseAll()
    {
        EnsureHost();
        var batch = new CloseAllBatch();
        for (var i = 0; i < _stack.Count; i++)
        {
            var window = _stack[i];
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
        var targetIndex = _stack.IndexOf(target);
        for (var i = _stack.Count - 1; i > targetIndex; i--)
        {
            // A close that finishes at once shrinks the stack under us.
            if (i >= _stack.Count)
            {
                continue;
            }
            var window = _stack[i];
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
        EnsureHost();
        for (var i = 0; i < _stack.Count; i++)
        {
            if (_stack[i].WindowName == name)
            {
                return _stack[i];
            }
        }
        return null;
    }

    public static string GetTopWindow()
    {
        EnsureHost();
        return _stack.Count == 0 ? "" : _stack[^1].WindowName;
    }

    public static UIWindow? GetTopWindow(int layer)
    {
        EnsureHost();
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i].WindowLayer == layer)
            {
                return _stack[i];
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
        var named = GetWindow(uiName);
        var custom = named != null && IsCustom(named);
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            var window = _stack[i];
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
        EnsureHost();
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            if (!IsCustom(_stack[i]))
            {
                return _stack[i];
            }
        }
        return null;
    }

    public static bool IsAnyLoading()
    {
        EnsureHost();
        for (var i = 0; i < _stack.Count; i++)
        {
            if (!_stack[i].IsLoadDone)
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
        EnsureHost();
        output.Clear();
        for (var i = 0; i < _stack.Count; i++)
        {
            var window = _stack[i];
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
        _stack.Insert(InsertionIndex(window.WindowLayer), window);
    }

    internal static void Pop(UIWindow window) => _stack.Remove(window);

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
        for (var i = 0; i < _stack.Count; i++)
        {
            if (_stack[i].IsMainButtons)
            {
                return _stack[i];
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
        _stack.Remove(mainButtons);
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i].UIMainButtonsShow)
            {
                _stack.Insert(i + 1, mainButtons);
                return;
            }
        }
        if (!mainButtons.IsLoadDone)
        {
            return;
        }
        mainButtons.InternalDestroy(true, () => Pop(mainButtons));
        if (mainButtons.IsClosePending && !_detachedClosing.Contains(mainButtons))
        {
            _detachedClosing.Add(mainButtons);
        }
    }

    internal static void OnWindowPrepare(UIWindow window)
    {
        EnsureHost();
        SetMainButtonsState();
        // A main-buttons window that nothing wants was just closed and taken out of the stack.
        if (!_stack.Contains(window))
        {
            return;
        }
        OnSortWindowDepth(window.WindowLayer);
        window.InternalCreate();
        window.InternalRefresh();
        OnSetWindowVisible();
        OnVisibleChangeEvt(window.WindowName);
        WaitingWindowState(false, window.WindowName, null);
        if (window.IsClose)
        {
            CloseWindow(window.WindowName);
        }
    }

    /// <summary>The k-th window of <paramref name="layer"/> from the bottom gets the sorting order layer + 100·k.</summary>
    internal static void OnSortWindowDepth(int layer)
    {
        var depth = layer;
        for (var i = 0; i < _stack.Count; i++)
        {
            var window = _stack[i];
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
        var covered = false;
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            var window = _stack[i];
            window.Visible = !covered;
            if (window.IsPrepare && window.FullScreen)
            {
                covered = true;
            }
        }
    }

    internal static void OnVisibleChangeEvt(string windowName) => _visibleChangeEvt?.Invoke(GetWindow(windowName));

    private static OpenWindowOperation OpenWindow(WindowClass windowClass, string location, object?[] userDatas)
    {
        EnsureHost();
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
        return OpenWindowOperation.Start(window.Handle);
    }

    private static void FinishDetachedClose(string name)
    {
        for (var i = 0; i < _detachedClosing.Count; i++)
        {
            var window = _detachedClosing[i];
            if (window.WindowName == name)
            {
                _detachedClosing.RemoveAt(i);
                window.CompletePendingClose();
                return;
            }
        }
    }

    private static int InsertionIndex(int layer)
    {
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i].WindowLayer == layer)
            {
                return i + 1;
            }
        }
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            if (_stack[i].WindowLayer < layer)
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
}

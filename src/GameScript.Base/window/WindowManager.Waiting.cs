/*
 * Keeps one loading indicator in a slot of the shared state, apart from the stack, and shows or
 * hides it around other windows' opens. Opening it fills the slot and starts its load, and its
 * prepare callback leaves it hidden. Later, GetOrCreateInstance shows it for a full-screen window,
 * and that window's prepare, close or failure asks to hide it by name.
 */
namespace Game.BaseSystem;

// The waiting window: a loading indicator shown while a full-screen window loads. It is never in the stack.
public static partial class WindowManager
{
    private static readonly Action<UIWindow> _onWaitingWindowPrepare = OnWaitingWindowPrepare;

    public static UIWindow? waitingWindow => S.WaitingWindow;

    /// <summary>Name of the window the waiting window was last shown for.</summary>
    public static string? waitingWindowOpenName => S.WaitingWindowOpenName;

    /// <summary>Name given by the latest request to hide it.</summary>
    public static string? waitingWindowCloseName => S.WaitingWindowCloseName;

    public static OpenWindowOperation? OpenWaitingWindowAsync<T>(string location, params object?[] userDatas) where T : UIWindow, new()
    {
        if (!S.IsLoadingShow || S.WaitingWindow != null)
        {
            return null;
        }
        return OpenWaitingWindow(WindowClassRegistry.Get<T>(), location, userDatas);
    }

    public static OpenWindowOperation OpenWaitingWindowAsync(Type type, string location, params object?[] userDatas) =>
        OpenWaitingWindow(WindowClassRegistry.Get(type), location, userDatas);

    public static void WaitingWindowState(bool isShow, string? uiname, WindowAttribute? attribute = null)
    {
        var window = S.WaitingWindow;
        // A request that matches the current visibility ends here, so neither recorded name nor
        // the depth changes.
        if (window == null || window.Visible == isShow)
        {
            return;
        }
        if (isShow)
        {
            S.WaitingWindowOpenName = uiname;
            if (window.viewObject != null)
            {
                window.viewObject.SetActive(true);
            }
            window.Visible = true;
            window.Depth = CalcWaitingDepth(attribute);
            return;
        }
        S.WaitingWindowCloseName = uiname;
        // A named request hides the indicator only if it was shown for that name: shown for A, it
        // stays up when B finishes. A null or empty name hides it regardless, as CloseAll does.
        if (!string.IsNullOrEmpty(uiname) && uiname != S.WaitingWindowOpenName)
        {
            return;
        }
        window.Visible = false;
        window.viewObject?.SetActive(false);
    }

    /// <summary>The sorting order the opening window will get once pushed: its layer plus 100 per window already on it.</summary>
    internal static int CalcWaitingDepth(WindowAttribute? attribute)
    {
        var stack = S.Stack;
        if (attribute == null)
        {
            return 0;
        }
        var depth = attribute.WindowLayer;
        var mainButtonsSeen = false;
        for (var i = 0; i < stack.Count; i++)
        {
            var window = stack[i];
            if (window.WindowLayer != attribute.WindowLayer)
            {
                continue;
            }
            depth += SORT_STEP;
            mainButtonsSeen |= window.IsMainButtons;
        }
        // The opening window is not in the stack yet, and SetMainButtonsState will move the main
        // buttons above it, so their step is not counted. With layer 1000 holding one ordinary
        // window and the main buttons, 1200 becomes 1100.
        return attribute.UIMainButtonsShow && mainButtonsSeen ? depth - SORT_STEP : depth;
    }

    private static OpenWindowOperation OpenWaitingWindow(WindowClass windowClass, string location, object?[] userDatas)
    {
        var window = GetOrCreateInstance(windowClass);
        // DropFailedWindow recognises the waiting window by this slot, so it is filled before
        // loading starts.
        S.WaitingWindow = window;
        window.InternalLoad(location, _onWaitingWindowPrepare, userDatas);
        return OpenWindowOperation.Start(window);
    }

    private static void OnWaitingWindowPrepare(UIWindow window)
    {
        // OnSortWindowDepth never reaches a window outside the stack, so the bare layer stands
        // until a show computes a depth.
        window.Depth = window.WindowLayer;
        window.Visible = false;
    }

    private sealed partial class State
    {
        public UIWindow? WaitingWindow;
        public string? WaitingWindowOpenName;
        public string? WaitingWindowCloseName;
    }
}

namespace Game.BaseSystem;

// A new host starts an empty world; the manager's process-wide state must not point into the old one.
public static partial class WindowManager
{
    /// <summary>Forgets every window, the cache, the waiting window and the desktop without running any hook.</summary>
    internal static void ResetState()
    {
        _isInitialize = false;
        _driver = null;
        _stack.Clear();
        _detachedClosing.Clear();
        Desktop = null;
        VisibleChangeEvt = null;
        IsLoadingShow = true;
        waitingWindow = null;
        waitingWindowOpenName = null;
        waitingWindowCloseName = null;
        _cachedWindow.Clear();
        _toClearCaches.Clear();
        _lastCheckClearCacheTime = 0;
        scaler = null;
    }
}

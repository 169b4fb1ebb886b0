using Engine.Core;

namespace Game.BaseSystem;

// A new host starts an empty world; the manager's process-wide state must not point into the old one.
public static partial class WindowManager
{
    private static GameHost? _host;

    /// <summary>
    /// On the first use under a host other than the one the state was built under, forgets every window, the
    /// cache, the waiting window and the desktop without running any hook: their views died with the old world.
    /// </summary>
    private static void EnsureHost()
    {
        var current = GameHost.Current;
        if (_host == current)
        {
            return;
        }
        _host = current;
        _isInitialize = false;
        _driver = null;
        _stack.Clear();
        _detachedClosing.Clear();
        _desktop = null;
        _visibleChangeEvt = null;
        _isLoadingShow = true;
        _waitingWindow = null;
        _waitingWindowOpenName = null;
        _waitingWindowCloseName = null;
        _cachedWindow.Clear();
        _toClearCaches.Clear();
        _lastCheckClearCacheTime = 0;
        _scaler = null;
    }
}

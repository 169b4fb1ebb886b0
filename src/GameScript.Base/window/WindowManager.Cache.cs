using Engine.Core;

namespace Game.BaseSystem;

// The window cache: closed windows keep their view for the next open of the same name.
public static partial class WindowManager
{
    private const float CHECK_CLEAR_CACHE_INTERVAL = 60.0f;
    private const float INACTIVE_TIME_TO_CLEAR = 600.0f;

    private static readonly Dictionary<string, UIWindowCacheInfo> _cachedWindow = new(StringComparer.Ordinal);
    private static readonly List<string> _toClearCaches = [];
    private static float _lastCheckClearCacheTime;

    /// <summary>Puts a closed window into the cache; called by the window's after-close steps.</summary>
    public static void Recycle(UIWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        EnsureHost();
        window.SetActive(false);
        if (!_cachedWindow.TryGetValue(window.WindowName, out var info))
        {
            info = new UIWindowCacheInfo();
            _cachedWindow.Add(window.WindowName, info);
        }
        info.cacheTime = Time.RealtimeSinceStartup;
        info.window = window;
    }

    /// <summary>Destroys every cached window and forgets every entry.</summary>
    public static void ClearAllCaches()
    {
        EnsureHost();
        foreach (var info in _cachedWindow.Values)
        {
            info.window?.ForceDestroy();
        }
        _cachedWindow.Clear();
    }

    /// <summary>Drops windows closed for more than 600 seconds, unless their class preserves them; works at most once a minute.</summary>
    public static void CheckClearInactiveCaches()
    {
        EnsureHost();
        var now = Time.RealtimeSinceStartup;
        if (now - _lastCheckClearCacheTime < CHECK_CLEAR_CACHE_INTERVAL)
        {
            return;
        }
        _lastCheckClearCacheTime = Time.RealtimeSinceStartup;
        _toClearCaches.Clear();
        foreach (var (name, info) in _cachedWindow)
        {
            if (info.window == null || info.window.PreserveInMemory)
            {
                continue;
            }
            if (Time.RealtimeSinceStartup - info.cacheTime > INACTIVE_TIME_TO_CLEAR)
            {
                _toClearCaches.Add(name);
            }
        }
        if (_toClearCaches.Count == 0)
        {
            return;
        }
        foreach (var name in _toClearCaches)
        {
            var info = _cachedWindow[name];
            if (info.window == null)
            {
                continue;
            }
            GameLogger.Log("Clear Window Cache: " + name);
            info.window.ForceDestroy();
            info.window = null;
        }
    }

    /// <summary>Takes the cached window of that name out of the cache, reactivated; none when there is none.</summary>
    private static UIWindow? GetCachedWindow(string windowName)
    {
        if (!_cachedWindow.TryGetValue(windowName, out var info) || info.window == null)
        {
            return null;
        }
        var window = info.window;
        info.window = null;
        window.SetActive(true);
        return window;
    }
}

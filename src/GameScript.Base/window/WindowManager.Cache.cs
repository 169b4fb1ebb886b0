using Engine.Core.Loop;

namespace Game.BaseSystem;

// The window cache: closed windows keep their view for the next open of the same name.
public static partial class WindowManager
{
    private const float CHECK_CLEAR_CACHE_INTERVAL = 60.0f;
    private const float INACTIVE_TIME_TO_CLEAR = 600.0f;

    /// <summary>Puts a closed window into the cache; called by the window's after-close steps.</summary>
    public static void Recycle(UIWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var cached = S.CachedWindow;
        window.SetActive(false);
        if (!cached.TryGetValue(window.WindowName, out var info))
        {
            info = new UIWindowCacheInfo();
            cached.Add(window.WindowName, info);
        }
        info.cacheTime = Time.RealtimeSinceStartup;
        info.window = window;
    }

    /// <summary>Destroys every cached window and forgets every entry.</summary>
    public static void ClearAllCaches()
    {
        var cached = S.CachedWindow;
        foreach (var info in cached.Values)
        {
            info.window?.ForceDestroy();
        }
        cached.Clear();
    }

    /// <summary>Drops windows closed for more than 600 seconds, unless their class preserves them; works at most once a minute.</summary>
    public static void CheckClearInactiveCaches()
    {
        var cached = S.CachedWindow;
        var now = Time.RealtimeSinceStartup;
        if (now - S.LastCheckClearCacheTime < CHECK_CLEAR_CACHE_INTERVAL)
        {
            return;
        }
        S.LastCheckClearCacheTime = Time.RealtimeSinceStartup;
        S.ToClearCaches.Clear();
        foreach (var (name, info) in cached)
        {
            if (info.window == null || info.window.PreserveInMemory)
            {
                continue;
            }
            if (Time.RealtimeSinceStartup - info.cacheTime > INACTIVE_TIME_TO_CLEAR)
            {
                S.ToClearCaches.Add(name);
            }
        }
        if (S.ToClearCaches.Count == 0)
        {
            return;
        }
        foreach (var name in S.ToClearCaches)
        {
            var info = cached[name];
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
        if (!S.CachedWindow.TryGetValue(windowName, out var info) || info.window == null)
        {
            return null;
        }
        var window = info.window;
        info.window = null;
        window.SetActive(true);
        return window;
    }

    private sealed partial class State
    {
        public readonly Dictionary<string, UIWindowCacheInfo> CachedWindow = new(StringComparer.Ordinal);
        public readonly List<string> ToClearCaches = [];
        public float LastCheckClearCacheTime;
    }
}

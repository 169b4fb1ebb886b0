namespace Game.BaseSystem;

/// <summary>Cache entry of one window name; the window is none while it is open or after it was dropped.</summary>
public sealed class UIWindowCacheInfo
{
    public UIWindow? window;

    /// <summary>Real time since start-up at which the window was cached.</summary>
    public float cacheTime;
}

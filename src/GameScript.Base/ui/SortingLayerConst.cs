namespace Game.BaseSystem;

/// <summary>Window layers shared with the game logic; each is also the base sorting order of its windows.</summary>
public static class SortingLayerConst
{
    public const int WINDOW_SORTING_ORDER = 100;
    public const int WINDOW_LOADINGLOGIN_ORDER = 15000;
    public const int TIP_SORTING_ORDER = 20000;
    public const int GUIDE_SORTING_ORDER = 30000;
}

using Engine.Core.Mathematics;
using Engine.Core.Platform;

namespace Game.BaseSystem;

/// <summary>Screen size and safe area in pixels.</summary>
public static class GameScreen
{
    public static Rect safeArea => Screen.SafeArea;

    public static int width => Screen.Width;

    public static int height => Screen.Height;

    public static float pixelRatio => 1f;
}

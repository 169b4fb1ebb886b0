namespace Engine.UI.Canvases;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels, after all cameras.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> and drawn by it (subject to its culling mask).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the 3D world, drawn by every camera whose culling mask includes its layer.</summary>
    WorldSpace,
}

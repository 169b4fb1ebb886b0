namespace Engine.UI.Canvases;

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>Scales the reference resolution to the screen by width, height or a mix of both.</summary>
    ScaleWithScreenSize,
}

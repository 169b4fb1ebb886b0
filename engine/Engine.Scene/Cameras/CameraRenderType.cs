namespace Engine.Scene.Cameras;

public enum CameraRenderType
{
    /// <summary>Renders on its own, in depth order with the other base cameras.</summary>
    Base,

    /// <summary>Renders only as part of a base camera's stack, right after it.</summary>
    Overlay,
}

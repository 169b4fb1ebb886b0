namespace Engine.Scene.Animation;

/// <summary>A component whose alpha an animation clip drives (a group fading everything under it).</summary>
public interface IAnimatedAlpha
{
    float Alpha { get; set; }
}

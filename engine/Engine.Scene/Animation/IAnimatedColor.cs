using Engine.Core.Mathematics;

namespace Engine.Scene.Animation;

/// <summary>A component whose colour an animation clip drives; its alpha too when nothing fades the object as a group.</summary>
public interface IAnimatedColor
{
    Color Color { get; set; }
}

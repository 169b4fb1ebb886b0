namespace Engine.Scene.Animation;

/// <summary>At <see cref="Time"/> into the clip, the method <see cref="FunctionName"/> of the animated object's components is called with <see cref="StringParameter"/>.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string FunctionName { get; set; } = "";

    public string StringParameter { get; set; } = "";
}

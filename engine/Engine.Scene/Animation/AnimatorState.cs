namespace Engine.Scene.Animation;

/// <summary>A named state of an animator controller, playing one clip.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;
}

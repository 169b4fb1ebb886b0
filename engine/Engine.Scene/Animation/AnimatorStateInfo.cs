namespace Engine.Scene.Animation;

/// <summary>What a layer of an animator plays: its state, the clip length and how far it is (1 = one full run).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

namespace Engine.Scene.Animation;

/// <summary>The states an animator can play, and the clips they use.</summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";

    public List<AnimatorState> States { get; set; } = [];

    /// <summary>State played on layer 0 when the animator is enabled; none when empty.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Every clip of the states, each once, in state order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var s in States)
            {
                if (s.Clip != null && !clips.Contains(s.Clip))
                {
                    clips.Add(s.Clip);
                }
            }
            return clips;
        }
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }
}

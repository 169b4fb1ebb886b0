using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Engine.Scene.Animation;

/// <summary>Plays one of its clips at a time by name and says whether a clip is playing.</summary>
public sealed class AnimationPlayer : Component
{
    private ClipPlayback _playback = new();

    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>Clip played when the component is enabled, when <see cref="PlayAutomatically"/> is set.</summary>
    public string DefaultClip { get; set; } = "";

    public bool PlayAutomatically { get; set; }

    public bool IsPlaying() => _playback.IsPlaying;

    public bool IsPlaying(string clipName) => _playback.IsPlaying && _playback.Clip!.Name == clipName;

    public AnimationClip? GetClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }
        return null;
    }

    /// <summary>Starts the named clip from its beginning; false when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var clip = GetClip(clipName);
        if (clip == null)
        {
            Log.Warning($"Animation player on '{Name}' has no clip '{clipName}'.");
            return false;
        }
        _playback.Start(clip, SceneObject, 0);
        _playback.Sample(0);
        return true;
    }

    public void Stop() => _playback.Stop();

    protected override void OnEnable()
    {
        if (PlayAutomatically && DefaultClip.Length > 0 && !_playback.IsPlaying)
        {
            Play(DefaultClip);
        }
    }

    // Before the first update: a clip first played in the middle of play finds its targets without allocating.
    protected override void OnStart()
    {
        foreach (var clip in Clips)
        {
            _playback.Resolve(clip, SceneObject);
        }
    }

    protected override void OnUpdate() => _playback.Advance(Time.DeltaTime, SceneObject);

    protected override void OnCloned(Component source, CloneMap map) => _playback = new ClipPlayback();
}

using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.Core.Audio;

/// <summary>A sound channel on a scene object: one clip, a loop flag and a volume.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _loop;
    private bool _started;
    private double _startedAt;

    /// <summary>The running host's sound output (its backend's device); null plays silently.</summary>
    public static IAudioOutput? Output
    {
        get => HostState<Installed>.Existing?.Output;
        set => HostState<Installed>.Value.Output = value;
    }

    /// <summary>The running host's overall loudness, 0..1, applied by the output over every source's own volume.</summary>
    public static float MasterVolume
    {
        get => HostState<Installed>.Existing?.MasterVolume ?? 1f;
        set => HostState<Installed>.Value.MasterVolume = Mathf.Clamp01(value);
    }

    public AudioClip? Clip { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Output?.Refresh(this);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Mathf.Clamp01(value);
            Output?.Refresh(this);
        }
    }

    public bool IsPlaying => Output != null ? Output.IsPlaying(this) : PlayingByClock;

    /// <summary>
    /// Playing as far as time tells: from <see cref="Play"/> for the clip's length (always while looping)
    /// until <see cref="Stop"/>. Outputs without a device answer with this.
    /// </summary>
    public bool PlayingByClock
    {
        get
        {
            if (!_started || Clip == null)
            {
                return false;
            }
            // Without a device a clip still "plays" for its length, so callers that wait on it behave the same.
            return _loop || Clip.Length <= 0 || Time.RealtimeSinceStartupAsDouble - _startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            return;
        }
        _started = true;
        _startedAt = Time.RealtimeSinceStartupAsDouble;
        Output?.Play(this);
    }

    public void Stop()
    {
        _started = false;
        Output?.Stop(this);
    }

    protected internal override void OnDestroy() => Output?.Release(this);

    private sealed class Installed
    {
        public IAudioOutput? Output;
        public float MasterVolume = 1f;
    }
}

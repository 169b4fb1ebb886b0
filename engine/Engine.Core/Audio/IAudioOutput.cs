namespace Engine.Core.Audio;

/// <summary>
/// Where audio sources play. The desktop backend sets one on <see cref="AudioSource.Output"/>; with none
/// set (headless), sources play silently and report playing for their clip's length.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's clip from the beginning with its loop flag and volume.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Applies a changed volume or loop flag to a playing source.</summary>
    void Refresh(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Frees whatever the output holds for a source that is gone.</summary>
    void Release(AudioSource source);
}

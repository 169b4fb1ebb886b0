/*
 * Turns play, stop and refresh calls on audio sources into raylib playback, keeping one voice per
 * source in a dictionary. Play stops the source's old voice, finds or loads one for its clip,
 * applies loop and volume, starts it and puts it on the active list. Update must then run each
 * frame, because it feeds music streams, restarts looping sounds and drops finished voices from
 * that list. Decoded WAV data is cached per clip and shared through aliases, while each music
 * voice owns a native copy of its encoded bytes. When no voice can be made, IsPlaying falls back
 * to the source's own clock.
 */
using System.Runtime.InteropServices;
using Engine.Core.Audio;
using Engine.Core.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays audio sources through raylib. WAV clips become sounds (one alias per source, so several
/// sources can play one clip); OGG and MP3 clips stream as music. Without an audio device it logs
/// one line and every source plays silently for its clip's length.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    /// <summary>
    /// Decoded WAVs by clip, kept until Dispose because the aliases held by voices share their
    /// sample data.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    /// <summary>
    /// Holds exactly the voices whose Playing flag is true; Play, Stop and Update change the flag
    /// and the list together.
    /// </summary>
    private readonly List<Voice> _active = [];
    /// <summary>
    /// Last volume handed to raylib. It starts at 1, so the first Update calls raylib only if the
    /// master volume differs from 1.
    /// </summary>
    private float _masterVolume = 1f;

    private RaylibAudio(bool ready) => IsReady = ready;

    /// <summary>False when no audio device opened; sources then play silently.</summary>
    public bool IsReady { get; }

    /// <summary>Opens the device; needs no window and may run on a worker thread. Call <see cref="ReportDevice"/> where the log line belongs.</summary>
    public static RaylibAudio Open()
    {
        Rl.InitAudioDevice();
        return new RaylibAudio(Rl.IsAudioDeviceReady());
    }

    /// <summary>Logs the one line of a run without sound.</summary>
    public void ReportDevice()
    {
        if (!IsReady)
        {
            Log.Warning("No audio device; sound is off for this run.");
        }
    }

    public void Play(AudioSource source)
    {
        // Stopping first restarts a source that is already playing, keeps its voice from entering
        // the active list twice, and lets GetVoice unload it if the clip has changed. A null clip
        // therefore just stops the source.
        Stop(source);
        var clip = source.Clip;
        if (clip == null)
        {
            return;
        }
        var voice = GetVoice(source, clip);
        if (voice == null)
        {
            // Silent: the source still reports playing for the clip's length.
            return;
        }
        voice.Playing = true;
        Apply(source, voice);
        if (voice.IsMusic)
        {
            Rl.PlayMusicStream(voice.Music);
        }
        else
        {
            Rl.PlaySound(voice.Sound);
        }
        _active.Add(voice);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            Stop(voice);
        }
    }

    public void Refresh(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            Apply(source, voice);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        // A voice answers only for the clip it was loaded with. If the source got another clip
        // since, or has no voice because loading failed, the clock decides.
        if (!IsReady || !_voices.TryGetValue(source, out var voice) || voice.Clip != source.Clip)
        {
            return source.PlayingByClock;
        }
        return voice.Playing;
    }

    public void Release(AudioSource source)
    {
        if (_voices.Remove(source, out var voice))
        {
            // Stop takes the voice off the active list before its handles are freed; otherwise the
            // next Update would pass an unloaded stream or sound to raylib.
            Stop(voice);
            voice.Unload();
        }
    }

    /// <summary>Feeds streams and ends or restarts finished sounds; once per frame.</summary>
    public void Update()
    {
        if (AudioSource.MasterVolume != _masterVolume)
        {
            _masterVolume = AudioSource.MasterVolume;
            Rl.SetMasterVolume(_masterVolume);
        }
        // Walks backwards so that RemoveAt shifts only voices already visited: with three active,
        // removing index 1 moves index 2 down, and the loop goes on to index 0.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var voice = _active[i];
            if (voice.IsMusic)
            {
                Rl.UpdateMusicStream(voice.Music);
                if (!Rl.IsMusicStreamPlaying(voice.Music))
                {
                    voice.Playing = false;
                    _active.RemoveAt(i);
                }
            }
            else if (!Rl.IsSoundPlaying(voice.Sound))
            {
                // A raylib sound has no loop flag, so a looping one is started again here once it
                // has ended. Music loops inside the stream through its Looping field.
                if (voice.Loop)
                {
                    Rl.PlaySound(voice.Sound);
                }
                else
                {
                    voice.Playing = false;
                    _active.RemoveAt(i);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            Stop(voice);
            voice.Unload();
        }
        _voices.Clear();
        // Sounds go after the voices, whose aliases point into their samples, and before the
        // device is closed.
        foreach (var sound in _sounds.Values)
        {
            Rl.UnloadSound(sound);
        }
        _sounds.Clear();
        if (IsReady)
        {
            Rl.CloseAudioDevice();
        }
    }

    private void Stop(Voice voice)
    {
        if (!voice.Playing)
        {
            return;
        }
        voice.Playing = false;
        _active.Remove(voice);
        if (voice.IsMusic)
        {
            Rl.StopMusicStream(voice.Music);
        }
        else
        {
            Rl.StopSound(voice.Sound);
        }
    }

    private static void Apply(AudioSource source, Voice voice)
    {
        voice.Loop = source.Loop;
        if (voice.IsMusic)
        {
            // Music is a struct and the property returns a copy, so the changed copy must be
            // written back for Looping to reach later UpdateMusicStream calls.
            var music = voice.Music;
            music.Looping = source.Loop;
            voice.Music = music;
            Rl.SetMusicVolume(voice.Music, source.Volume);
        }
        else
        {
            Rl.SetSoundVolume(voice.Sound, source.Volume);
        }
    }

    /// <summary>
    /// Returns the source's voice for this clip, reusing the loaded one when the clip is unchanged;
    /// null means silent playback, either without a device or after a failed load.
    /// </summary>
    private Voice? GetVoice(AudioSource source, AudioClip clip)
    {
        if (!IsReady)
        {
            return null;
        }
        if (_voices.TryGetValue(source, out var voice))
        {
            if (voice.Clip == clip)
            {
                return voice;
            }
            // The old entry goes before loading, so a clip that fails to load leaves no unloaded
            // voice behind in the dictionary.
            _voices.Remove(source);
            voice.Unload();
        }
        voice = clip.Format == "wav" ? LoadSoundVoice(clip) : LoadMusicVoice(clip);
        if (voice != null)
        {
            _voices[source] = voice;
        }
        return voice;
    }

    private Voice? LoadSoundVoice(AudioClip clip)
    {
        // Only the first source to use a clip decodes it; later ones just get another alias with
        // its own playback position and volume.
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            Wave wave;
            fixed (byte* data = clip.Data)
            fixed (byte* type = ".wav\0"u8)
            {
                wave = Rl.LoadWaveFromMemory((sbyte*)type, data, clip.Data.Length);
            }
            if (!Rl.IsWaveValid(wave))
            {
                Log.Warning($"Audio clip '{clip.Name}' could not be decoded as WAV.");
                return null;
            }
            sound = Rl.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples, so the decoded wave can be freed at once.
            Rl.UnloadWave(wave);
            _sounds[clip] = sound;
        }
        return new Voice(clip, Rl.LoadSoundAlias(sound));
    }

    private static Voice? LoadMusicVoice(AudioClip clip)
    {
        if (clip.Format is not ("ogg" or "mp3" or "flac" or "qoa" or "xm" or "mod"))
        {
            Log.Warning($"Audio clip '{clip.Name}' has an unsupported format '{clip.Format}'.");
            return null;
        }
        // A stream keeps reading the encoded bytes while it plays, so they live in native memory until unloaded.
        var native = NativeMemory.Alloc((nuint)clip.Data.Length);
        clip.Data.CopyTo(new Span<byte>(native, clip.Data.Length));
        Music music;
        // Raylib picks the decoder from a null-terminated file extension, so "ogg" is passed as
        // ".ogg" plus a zero byte. Pinning is needed only during the call, unlike the audio bytes.
        fixed (byte* type = System.Text.Encoding.ASCII.GetBytes("." + clip.Format + "\0"))
        {
            music = Rl.LoadMusicStreamFromMemory((sbyte*)type, (byte*)native, clip.Data.Length);
        }
        if (!Rl.IsMusicValid(music))
        {
            // No voice exists yet to own the native copy, so it is freed here.
            NativeMemory.Free(native);
            Log.Warning($"Audio clip '{clip.Name}' could not be decoded as {clip.Format}.");
            return null;
        }
        return new Voice(clip, music, native);
    }

    private sealed class Voice
    {
        /// <summary>
        /// Native copy of the encoded music, owned by this voice and freed in Unload; null for
        /// sounds.
        /// </summary>
        private readonly void* _data;

        public Voice(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }

        public Voice(AudioClip clip, Music music, void* data)
        {
            Clip = clip;
            Music = music;
            IsMusic = true;
            _data = data;
        }

        public AudioClip Clip { get; }

        public bool IsMusic { get; }

        public Sound Sound { get; }

        public Music Music { get; set; }

        public bool Playing { get; set; }

        public bool Loop { get; set; }

        public void Unload()
        {
            if (IsMusic)
            {
                // The stream reads from the native bytes, so it must be unloaded before they are
                // freed.
                Rl.UnloadMusicStream(Music);
                NativeMemory.Free(_data);
            }
            else
            {
                Rl.UnloadSoundAlias(Sound);
            }
        }
    }
}

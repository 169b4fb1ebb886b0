using Engine.Core.Scene;
using Engine.Framework.Singletons;

namespace Game.BaseSystem;

/// <summary>
/// Music, sound effects and interface click sounds. Sound effects come from a fixed pool of players,
/// at most <see cref="MAX_SOUND_NUM"/> distinct names starting per frame and each name once. Music and
/// sound effects can each be switched off; the switches start from the preferences. The singleton host's destroy
/// releases the players.
/// </summary>
public sealed class AudioManager : SingletonInstance<AudioManager>, ISingleton, IDisposable
{
    public const int MAX_SOUND_NUM = 10;
    public const string ROOT_NAME = "AudioManager";
    public const string MUSIC_STATUS_KEY = "setting_music_status_key";
    public const string SOUND_STATUS_KEY = "setting_sound_status_key";

    private readonly List<AudioPlayer> _soundPlayers = new(MAX_SOUND_NUM);
    private AudioPlayer? _musicPlayer;
    private AudioPlayer? _uiSoundPlayer;
    private SceneObject? _rootGo;
    private bool _musicStatus = true;
    private bool _soundStatus = true;
    private string _normalUISoundName = "Button_1";
    private float _normalUISoundVolume = 1f;
    private string _cancelUISoundName = "Button_Cancel";
    private float _cancelUISoundVolume = 1f;
    private string _closeUISoundName = "Button_Close";
    private float _closeUISoundVolume = 1f;

    /// <summary>Names of the sound effects started in the current frame.</summary>
    public HashSet<string> CurrentFramePlayingSound { get; } = new(MAX_SOUND_NUM, StringComparer.Ordinal);

    public string normalUISoundName => _normalUISoundName;

    public float normalUISoundVolume => _normalUISoundVolume;

    public string cancelUISoundName => _cancelUISoundName;

    public float cancelUISoundVolume => _cancelUISoundVolume;

    public string closeUISoundName => _closeUISoundName;

    public float closeUISoundVolume => _closeUISoundVolume;

    public bool MusicStatus => _musicStatus;

    public bool SoundStatus => _soundStatus;

    public IReadOnlyList<AudioPlayer> SoundPlayers => _soundPlayers;

    public AudioPlayer MusicPlayer => _musicPlayer!;

    public AudioPlayer UISoundPlayer => _uiSoundPlayer!;

    public void OnCreate(object? createParam)
    {
        _rootGo = new SceneObject(ROOT_NAME) { SurvivesSceneChange = true };
        for (var i = 0; i < MAX_SOUND_NUM; i++)
        {
            _soundPlayers.Add(new AudioPlayer(_rootGo));
        }
        _musicPlayer = new AudioPlayer(_rootGo);
        _uiSoundPlayer = new AudioPlayer(_rootGo);
        SetMusicStatus(GamePrefs.GetString(MUSIC_STATUS_KEY).Length == 0, "", 1f);
        SetSoundStatus(GamePrefs.GetString(SOUND_STATUS_KEY).Length == 0);
    }

    public void OnUpdate() => CurrentFramePlayingSound.Clear();

    public void OnDestroy()
    {
        // Their tasks must not reach the sources once the root object is gone.
        Dispose();
        if (_rootGo is { IsDestroyed: false })
        {
            SceneObject.Destroy(_rootGo);
        }
        _rootGo = null;
        DestroyInstance();
    }

    /// <summary>Stops and releases every player (their loads and tasks end); the destroy hook calls it.</summary>
    public void Dispose()
    {
        foreach (var player in _soundPlayers)
        {
            player.Dispose();
        }
        _musicPlayer?.Dispose();
        _uiSoundPlayer?.Dispose();
    }

    public void PlaySound(string name, float volume)
    {
        if (!_soundStatus || CurrentFramePlayingSound.Count >= MAX_SOUND_NUM || !CurrentFramePlayingSound.Add(name))
        {
            return;
        }
        foreach (var player in _soundPlayers)
        {
            if (!player.IsPlaying)
            {
                player.Play(name, false, volume);
                return;
            }
        }
    }

    public void StopAllSound()
    {
        foreach (var player in _soundPlayers)
        {
            player.Stop();
        }
    }

    public void PlayUISound(string name, float volume)
    {
        if (_soundStatus)
        {
            _uiSoundPlayer!.Play(name, false, volume);
        }
    }

    public void PlayNormalUISound() => PlayUISound(_normalUISoundName, _normalUISoundVolume);

    public void PlayCancelUISound() => PlayUISound(_cancelUISoundName, _cancelUISoundVolume);

    public void PlayCloseUISound() => PlayUISound(_closeUISoundName, _closeUISoundVolume);

    public void SetCommonUISound(string normalName, float normalVolume, string cancelName, float cancelVolume, string closeName, float closeVolume)
    {
        _normalUISoundName = normalName;
        _normalUISoundVolume = normalVolume;
        _cancelUISoundName = cancelName;
        _cancelUISoundVolume = cancelVolume;
        _closeUISoundName = closeName;
        _closeUISoundVolume = closeVolume;
    }

    public void PlayMusic(string name, float volume)
    {
        if (_musicStatus)
        {
            _musicPlayer!.Play(name, true, volume);
        }
    }

    public void StopMusic() => _musicPlayer!.Stop();

    /// <summary>Sets the music switch; off stops the music, on with a name plays it. The preferences are the caller's.</summary>
    public void SetMusicStatus(bool status, string musicName, float volume)
    {
        _musicStatus = status;
        if (!status)
        {
            _musicPlayer!.Stop();
        }
        else if (!string.IsNullOrEmpty(musicName))
        {
            PlayMusic(musicName, volume);
        }
    }

    /// <summary>Sets the sound switch; sounds already playing go on.</summary>
    public void SetSoundStatus(bool status) => _soundStatus = status;
}

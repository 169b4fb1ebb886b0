using Engine.Framework;
using Engine.UI;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Session;

namespace GameLogic.Windows;

/// <summary>
/// Music and sound switches kept in the preferences, the session's status and latest notices, and a button
/// that has the DevServer close the connection, so the reconnect prompt appears.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, false, false, true, false, false)]
public sealed class SampleSettingsWindow : UIWindow
{
    public const string LOCATION = "SampleSettingsWindow";
    private const int NOTICE_LINES = 6;

    private readonly Action<string> _onNotice;
    private readonly Action _onStatus;
    private Text? _musicLabel;
    private Text? _soundLabel;
    private Text? _status;
    private Text? _notices;
    private Button[] _buttons = [];

    public SampleSettingsWindow()
    {
        _onNotice = _ => ShowSession();
        _onStatus = ShowSession;
    }

    /// <summary>Music is on while its preference is empty (the audio manager reads it the same way).</summary>
    public static bool MusicOn => GamePrefs.GetString(AudioManager.MUSIC_STATUS_KEY).Length == 0;

    public static bool SoundOn => GamePrefs.GetString(AudioManager.SOUND_STATUS_KEY).Length == 0;

    public static void SetMusic(bool on)
    {
        GamePrefs.SetString(AudioManager.MUSIC_STATUS_KEY, on ? "" : "1");
        SingletonHost.GetSingleton<AudioManager>()?.SetMusicStatus(on, "", 1f);
    }

    public static void SetSound(bool on)
    {
        GamePrefs.SetString(AudioManager.SOUND_STATUS_KEY, on ? "" : "1");
        SingletonHost.GetSingleton<AudioManager>()?.SetSoundStatus(on);
    }

    public override void OnCreate()
    {
        _musicLabel = Label("Panel/BtnMusic/Label");
        _soundLabel = Label("Panel/BtnSound/Label");
        _status = Label("Panel/Status");
        _notices = Label("Panel/Notices");
        var music = ButtonAt("Panel/BtnMusic");
        var sound = ButtonAt("Panel/BtnSound");
        var disconnect = ButtonAt("Panel/BtnDisconnect");
        var close = ButtonAt("Panel/BtnClose");
        music?.AddClickListenerWithSoundType(ToggleMusic);
        sound?.AddClickListenerWithSoundType(ToggleSound);
        disconnect?.AddClickListener(SampleSession.SimulateDisconnect);
        close?.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
        _buttons = [.. new[] { music, sound, disconnect, close }.OfType<Button>()];
        SampleSession.NoticeReceived += _onNotice;
        SampleSession.StatusChanged += _onStatus;
    }

    public override void OnRefresh()
    {
        ShowSwitches();
        ShowSession();
    }

    public override void OnUpdate()
    {
    }

    public override void OnDestroy()
    {
        foreach (var button in _buttons)
        {
            button.RemoveClickListener();
        }
        SampleSession.NoticeReceived -= _onNotice;
        SampleSession.StatusChanged -= _onStatus;
    }

    private static void Close() => WindowManager.CloseWindow<SampleSettingsWindow>();

    private void ToggleMusic()
    {
        SetMusic(!MusicOn);
        ShowSwitches();
    }

    private void ToggleSound()
    {
        SetSound(!SoundOn);
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        if (_musicLabel != null)
        {
            _musicLabel.Text = MusicOn ? "音乐：开" : "音乐：关";
        }
        if (_soundLabel != null)
        {
            _soundLabel.Text = SoundOn ? "音效：开" : "音效：关";
        }
    }

    private void ShowSession()
    {
        if (_status != null)
        {
            _status.Text = SampleSession.Status;
        }
        if (_notices != null)
        {
            var notices = SampleSession.Notices;
            _notices.Text = string.Join("\n", notices.Skip(Math.Max(0, notices.Count - NOTICE_LINES)));
        }
    }

    private Text? Label(string path) => transform?.Find(path)?.SceneObject.GetComponent<Text>();

    private Button? ButtonAt(string path) => transform?.Find(path)?.SceneObject.GetComponent<Button>();
}

using Engine.Core.Audio;
using Engine.Framework.Singletons;
using Engine.UI.Controls;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Session;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// Music and sound switches and the volume kept in the preferences, the session's status and latest notices, and a button
/// that has the DevServer close the connection, so the reconnect prompt appears. Session changes arrive
/// through the window's listener group, so a closed settings window hears nothing.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: false, mainButtonsShow: false, preserveInMemory: true, isMainButtons: false, isHomeFace: false)]
public sealed class SampleSettingsWindow : UIWindow
{
    public const string LOCATION = "SampleSettingsWindow";

    /// <summary>The overall volume in percent; empty is full volume.</summary>
    public const string VOLUME_KEY = "sample_volume_key";
    private const int NOTICE_LINES = 6;

    private SampleSettingsWindowSkin? _skin;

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

    /// <summary>0..100, from the preferences; anything unreadable there is full volume.</summary>
    public static int Volume => int.TryParse(GamePrefs.GetString(VOLUME_KEY), out var v) ? Math.Clamp(v, 0, 100) : 100;

    public static void SetVolume(int percent)
    {
        GamePrefs.SetString(VOLUME_KEY, percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AudioSource.MasterVolume = percent / 100f;
    }

    public override void OnCreate()
    {
        _skin = new SampleSettingsWindowSkin(viewObject!);
        _skin.toggleMusic.OnValueChanged.AddListener(on =>
        {
            SetMusic(on);
            ShowSwitches();
        });
        _skin.toggleSound.OnValueChanged.AddListener(on =>
        {
            SetSound(on);
            ShowSwitches();
        });
        _skin.volume.OnValueChanged.AddListener(v =>
        {
            SetVolume((int)v);
            ShowSwitches();
        });
        _skin.btnDisconnect.AddClickListenerWithSoundType(SampleSession.SimulateDisconnect);
        _skin.btnClose.AddClickListenerWithSoundType(Close, ButtonExtension.ClickSoundType.Close);
        _eventGroup.AddListener<SampleSessionChangedEvt>(_ => ShowSession());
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
        foreach (var button in (Button?[])[_skin?.btnDisconnect, _skin?.btnClose])
        {
            button?.RemoveClickListener();
        }
        _skin?.toggleMusic?.OnValueChanged.RemoveAllListeners();
        _skin?.toggleSound?.OnValueChanged.RemoveAllListeners();
        _skin?.volume?.OnValueChanged.RemoveAllListeners();
    }

    private static void Close() => WindowManager.CloseWindow<SampleSettingsWindow>();

    private void ShowSwitches()
    {
        _skin!.toggleMusic.SetIsOnWithoutNotify(MusicOn);
        _skin.toggleSound.SetIsOnWithoutNotify(SoundOn);
        _skin.volume.SetValueWithoutNotify(Volume);
        _skin.musicLabel.Text = MusicOn ? "音乐：开" : "音乐：关";
        _skin.soundLabel.Text = SoundOn ? "音效：开" : "音效：关";
        _skin.volumeLabel.Text = "音量：" + Volume;
    }

    private void ShowSession()
    {
        _skin!.status.Text = SampleSession.Status;
        var notices = SampleSession.Notices;
        _skin.notices.Text = string.Join("\n", notices.Skip(Math.Max(0, notices.Count - NOTICE_LINES)));
    }
}

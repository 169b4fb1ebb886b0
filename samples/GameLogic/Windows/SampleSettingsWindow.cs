using Engine.Framework.Singletons;
using Game.BaseSystem;
using Game.BaseSystem.Extensions;
using GameLogic.Session;
using GameLogic.Skins;

namespace GameLogic.Windows;

/// <summary>
/// Music and sound switches kept in the preferences, the session's status and latest notices, and a button
/// that has the DevServer close the connection, so the reconnect prompt appears. Session changes arrive
/// through the window's listener group, so a closed settings window hears nothing.
/// </summary>
[Window(SortingLayerConst.WINDOW_SORTING_ORDER, fullScreen: false, mainButtonsShow: false, preserveInMemory: true, isMainButtons: false, isHomeFace: false)]
public sealed class SampleSettingsWindow : UIWindow
{
    public const string LOCATION = "SampleSettingsWindow";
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

    public override void OnCreate()
    {
        _skin = new SampleSettingsWindowSkin(viewObject!);
        _skin.btnMusic.AddClickListenerWithSoundType(ToggleMusic);
        _skin.btnSound.AddClickListenerWithSoundType(ToggleSound);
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
        foreach (var button in (Engine.UI.Controls.Button?[])[_skin?.btnMusic, _skin?.btnSound, _skin?.btnDisconnect, _skin?.btnClose])
        {
            button?.RemoveClickListener();
        }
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
        _skin!.musicLabel.Text = MusicOn ? "音乐：开" : "音乐：关";
        _skin.soundLabel.Text = SoundOn ? "音效：开" : "音效：关";
    }

    private void ShowSession()
    {
        _skin!.status.Text = SampleSession.Status;
        var notices = SampleSession.Notices;
        _skin.notices.Text = string.Join("\n", notices.Skip(Math.Max(0, notices.Count - NOTICE_LINES)));
    }
}

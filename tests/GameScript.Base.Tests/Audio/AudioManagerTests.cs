/*
 * Tests the audio manager's effects, click sounds and music, together with the stored preferences
 * that mute them. Each test creates the singleton after setting any preference it needs, issues
 * play calls, and steps the fixture's host so that clips load and playback time passes. A player
 * counts as playing from the moment of the request, before its clip is there, so the tests
 * separate a busy player from a loaded one.
 */
using Engine.Core.Audio;
using Engine.Core.Prefs;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using GameScript.Base.Tests.Ui;

namespace GameScript.Base.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Twelve effects are two more than one frame may start. The number is the clip's length in
    /// seconds, which the playback step below relies on.
    /// </summary>
    private static readonly (string, float)[] Clips =
    [
        .. Enumerable.Range(0, 12).Select(i => ("fx" + i, 1f)),
        ("Button_1", 1f), ("Button_Close", 1f), ("bgm", 2f),
    ];

    private readonly BaseLayerFixture _f = new(Clips);

    public AudioManagerTests()
    {
        // Preferences are static and could carry a muted state from one test to the next, so they
        // are emptied before and after each.
        Preferences.SetString(AudioManager.MUSIC_STATUS_KEY, "");
        Preferences.SetString(AudioManager.SOUND_STATUS_KEY, "");
    }

    public void Dispose()
    {
        Preferences.SetString(AudioManager.MUSIC_STATUS_KEY, "");
        Preferences.SetString(AudioManager.SOUND_STATUS_KEY, "");
        _f.Dispose();
    }

    private static AudioManager Create() => SingletonHost.CreateSingleton<AudioManager>();

    /// <summary>
    /// Also ends when the player stops, as it does after a failed load, so callers still have to
    /// check the clip.
    /// </summary>
    private void Loaded(AudioPlayer player) => _f.WaitFor(() => player.Source.Clip != null || !player.IsPlaying, "clip load");

    private int Busy(AudioManager audio) => audio.SoundPlayers.Count(p => p.IsPlaying);

    [Fact]
    public void Creation_puts_twelve_sources_on_one_object_that_survives_scene_changes()
    {
        Create();
        var root = SceneManager.Find(AudioManager.ROOT_NAME)!;
        Assert.True(root.SurvivesSceneChange);
        // Ten sources serve effects, one serves clicks and one serves music.
        Assert.Equal(12, root.Components.OfType<AudioSource>().Count());
    }

    [Fact]
    public void With_the_sound_preference_set_no_effect_or_click_plays_until_switched_on()
    {
        // A stored "1" means muted; the manager is created afterwards so that it starts with this
        // value.
        Preferences.SetString(AudioManager.SOUND_STATUS_KEY, "1");
        var audio = Create();
        audio.PlaySound("fx0", 1);
        audio.PlayNormalUISound();
        Assert.Equal(0, Busy(audio));
        // Clicks use a player outside SoundPlayers, so Busy does not count them.
        Assert.False(audio.UISoundPlayer.IsPlaying);

        audio.SetSoundStatus(true);
        audio.PlaySound("fx0", 1);
        audio.PlayNormalUISound();
        Assert.Equal(1, Busy(audio));
        Assert.True(audio.UISoundPlayer.IsPlaying);
    }

    [Fact]
    public void One_frame_starts_at_most_ten_distinct_names_and_each_name_once()
    {
        var audio = Create();
        _f.Step();
        audio.PlaySound("fx0", 1);
        audio.PlaySound("fx0", 1);
        Assert.Equal(1, Busy(audio));
        // fx1 to fx9 bring the frame to ten names; fx10 and fx11 are turned away.
        for (var i = 1; i < 12; i++)
        {
            audio.PlaySound("fx" + i, 1);
        }
        Assert.Equal(10, Busy(audio));
        Assert.Equal(10, audio.CurrentFramePlayingSound.Count);

        _f.Step();
        Assert.Empty(audio.CurrentFramePlayingSound);
        // The frame's name list is empty again, but all ten players are still busy, so fx11 finds
        // no free one.
        audio.PlaySound("fx11", 1);
        Assert.Equal(10, Busy(audio));
        Assert.DoesNotContain(audio.SoundPlayers, p => p.Source.Clip?.Name == "fx11");

        _f.WaitFor(() => audio.SoundPlayers.All(p => p.Source.Clip != null), "loads");
        // Longer than the one-second clips, so every effect ends. The finished players keep their
        // clips.
        _f.Step(1.1f);
        Assert.Equal(0, Busy(audio));
        Assert.All(audio.SoundPlayers, p => Assert.NotNull(p.Source.Clip));
    }

    [Fact]
    public void A_new_click_sound_cuts_the_previous_one_off()
    {
        var audio = Create();
        audio.PlayNormalUISound();
        Loaded(audio.UISoundPlayer);
        Assert.Equal("Button_1", audio.UISoundPlayer.Source.Clip!.Name);
        audio.PlayCloseUISound();
        // The old clip is dropped as soon as the new request is made, before Button_Close has
        // loaded.
        Assert.Null(audio.UISoundPlayer.Source.Clip);
        Loaded(audio.UISoundPlayer);
        Assert.Equal("Button_Close", audio.UISoundPlayer.Source.Clip!.Name);
    }

    [Fact]
    public void Music_switches_and_a_clip_that_does_not_load_leaves_the_player_free()
    {
        var audio = Create();
        audio.PlayMusic("bgm", 0.7f);
        Loaded(audio.MusicPlayer);
        Assert.True(audio.MusicPlayer.Source.Loop);
        Assert.Equal(0.7f, audio.MusicPlayer.Source.Volume, 3);
        // Switching off stops the music and drops its clip, and later PlayMusic calls are ignored
        // until it is switched on again.
        audio.SetMusicStatus(false, "bgm", 1);
        Assert.False(audio.MusicPlayer.IsPlaying);
        Assert.Null(audio.MusicPlayer.Source.Clip);
        audio.PlayMusic("bgm", 1);
        Assert.False(audio.MusicPlayer.IsPlaying);

        // An empty name turns music on without starting anything.
        audio.SetMusicStatus(true, "", 1);
        Assert.True(audio.MusicStatus);
        Assert.False(audio.MusicPlayer.IsPlaying);

        audio.PlayMusic("no-such-clip", 1);
        _f.WaitFor(() => !audio.MusicPlayer.IsPlaying, "failed load");
        Assert.Null(audio.MusicPlayer.Source.Clip);
    }

    [Fact]
    public void Destruction_stops_every_player_and_removes_the_audio_object()
    {
        var audio = Create();
        audio.PlayMusic("bgm", 1);
        audio.PlayNormalUISound();
        audio.PlaySound("fx0", 1);
        SingletonHost.DestroySingleton<AudioManager>();
        Assert.False(audio.MusicPlayer.IsPlaying);
        Assert.False(audio.UISoundPlayer.IsPlaying);
        Assert.False(AudioManager.HasInstance);
        // Stopping is immediate, but the scene object gets a few frames to disappear. No load
        // started above may leave a running task behind.
        _f.Frames(3);
        Assert.Null(SceneManager.Find(AudioManager.ROOT_NAME));
        Assert.Equal(0, SingletonHost.RunningTaskCount);
    }
}

/*
 * Covers the click helpers of ButtonExtension: the guard against fast clicks, the sound chosen by
 * ClickSoundType, and what happens while no AudioManager exists. The tests click through a Button
 * directly or through a ClickAndPressEventTrigger on a UI element, record calls in _calls and read
 * the sound from the manager's UISoundPlayer. An AudioManager exists only where a test creates
 * one, and the point at which it does so matters in the last test.
 */
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Game.BaseSystem;
using Game.BaseSystem.Event;
using Game.BaseSystem.Extensions;
using GameScript.Base.Tests.Ui;

namespace GameScript.Base.Tests.Input;

public sealed class ButtonExtensionTests : IDisposable
{
    /// <summary>
    /// The clip names the fixture offers; a test that plays another sound has to add its name here.
    /// </summary>
    private readonly BaseLayerFixture _f = new(("Button_1", 1f), ("Button_Cancel", 1f), ("Button_Close", 1f), ("tick", 1f));
    private readonly Button _button = SceneObject.CreateUI("Btn").AddComponent<Button>();
    private readonly List<string> _calls = [];

    public void Dispose() => _f.Dispose();

    /// <summary>Clicks the button; returns whether the interface player was started by the click.</summary>
    private bool Click(AudioManager audio)
    {
        // Stopping first makes IsPlaying tell about this click, not a sound left over from the one
        // before.
        audio.UISoundPlayer.Stop();
        _button.OnPointerClick(null!);
        return audio.UISoundPlayer.IsPlaying;
    }

    [Fact]
    public void The_guard_drops_fast_clicks_after_the_sound_and_counts_from_the_registration()
    {
        var audio = SingletonHost.CreateSingleton<AudioManager>();
        // Moves time away from zero before registering. A guard that counted from zero would let
        // the click at 1.1 s through, and the empty list below would catch it.
        _f.Step(1f);
        _button.AddClickListener(() => _calls.Add("call"));
        _f.Step(0.1f);
        Assert.True(Click(audio));
        Assert.Empty(_calls);

        // Registered at 1.0 s, the clicks come at 1.1, 1.4, 1.5 and 1.65 s. The first is 0.1 s
        // after the registration and is dropped, 1.4 calls, 1.5 is 0.1 s after that call and is
        // dropped, and 1.65 calls again. The sound plays even for dropped clicks.
        _f.Step(0.3f);
        Assert.True(Click(audio));
        _f.Step(0.1f);
        Assert.True(Click(audio));
        Assert.Equal(["call"], _calls);
        _f.Step(0.15f);
        Click(audio);
        Assert.Equal(["call", "call"], _calls);
    }

    [Theory]
    [InlineData(ButtonExtension.ClickSoundType.Normal, "Button_1")]
    [InlineData(ButtonExtension.ClickSoundType.Cancel, "Button_Cancel")]
    [InlineData(ButtonExtension.ClickSoundType.Close, "Button_Close")]
    [InlineData(ButtonExtension.ClickSoundType.None, null)]
    public void A_pointer_trigger_plays_the_common_sound_of_its_kind_on_a_click(ButtonExtension.ClickSoundType kind, string? clip)
    {
        var audio = SingletonHost.CreateSingleton<AudioManager>();
        audio.SetCommonUISound("Button_1", 1, "Button_Cancel", 1, "Button_Close", 1);
        _f.UIRoot.AddComponent<PointerInputReceiver>();
        var element = SceneObject.CreateUI("Element", _f.UIRoot.Transform);
        element.RectTransform!.SizeDelta = new System.Numerics.Vector2(200, 200);
        element.AddComponent<Image>();
        ClickAndPressEventTrigger.Get(element).AddClickListenerWithSoundType(() => _calls.Add("click"), kind);

        _f.Click(element);

        Assert.Equal(["click"], _calls);
        // For None the listener has still been called, but the player must not have started.
        if (clip == null)
        {
            Assert.False(audio.UISoundPlayer.IsPlaying);
            return;
        }
        // The clip is not there at once after the click, so the test steps until the source has
        // it.
        _f.WaitFor(() => audio.UISoundPlayer.Source.Clip != null, "click sound");
        Assert.Equal(clip, audio.UISoundPlayer.Source.Clip!.Name);
    }

    [Fact]
    public void An_override_sound_plays_by_name_and_sound_type_registrations_are_never_dropped()
    {
        var audio = SingletonHost.CreateSingleton<AudioManager>();
        audio.SetCommonUISound("Button_1", 1, "Button_Cancel", 0.25f, "Button_Close", 1);
        _button.AddClickListenerWithSoundType(() => _calls.Add("cancel"), ButtonExtension.ClickSoundType.Cancel);
        // Later changes of the common sounds do not reach an existing registration.
        audio.SetCommonUISound("tick", 1, "tick", 1, "tick", 1);
        // No time passes between these clicks, which the guard of AddClickListener would not let
        // through; here all three call.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Click(audio));
        }
        Assert.Equal(3, _calls.Count);
        _f.WaitFor(() => audio.UISoundPlayer.Source.Clip != null, "click sound");
        // 0.25 is the volume given with Button_Cancel, so name and volume were both kept from the
        // registration, not read again at the click.
        Assert.Equal(("Button_Cancel", 0.25f), (audio.UISoundPlayer.Source.Clip!.Name, audio.UISoundPlayer.Source.Volume));

        _button.RemoveClickListener();
        Assert.Equal(0, _button.OnClick.ListenerCount);
    }

    [Fact]
    public void Without_an_audio_manager_clicks_still_call_and_a_later_manager_plays_the_normal_sound()
    {
        // Registered as Close while there is no manager. The listener works at once, but the
        // manager created later plays Button_1, the normal sound: the kind is not looked up again.
        _button.AddClickListenerWithSoundType(() => _calls.Add("call"), ButtonExtension.ClickSoundType.Close);
        _button.OnPointerClick(null!);
        Assert.Equal(["call"], _calls);
        var audio = SingletonHost.CreateSingleton<AudioManager>();
        Assert.True(Click(audio));
        _f.WaitFor(() => audio.UISoundPlayer.Source.Clip != null, "click sound");
        Assert.Equal("Button_1", audio.UISoundPlayer.Source.Clip!.Name);
    }
}

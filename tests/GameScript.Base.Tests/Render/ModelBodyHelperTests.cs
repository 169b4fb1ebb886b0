/*
 * Steps a ModelBodyHelper frame by frame and checks when its effect parts switch on and off with
 * the model's animation. The constructor builds a fresh model with two slots tied to Attack, a
 * sword part delayed by 0.5 s and a glow part by 0.25 s. A test then plays clips on _player, steps
 * _host by DT and reads the parts' ActiveSelf; the tests don't switch the parts themselves.
 */
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Game.BaseSystem.Graphics;

namespace GameScript.Base.Tests.Render;

public sealed class ModelBodyHelperTests : IDisposable
{
    // A binary fraction, so delays of 0.5 and 0.25 run out exactly on a frame.
    private const float DT = 0.125f;

    private readonly GameHost _host = new();
    private readonly AnimationPlayer _player;
    private readonly ModelBodyHelper _helper;
    private readonly SceneObject _sword = Part("SwordTrail");
    private readonly SceneObject _glow = Part("HandGlow");

    public ModelBodyHelperTests()
    {
        var model = new SceneObject("Hero");
        // The model stays inactive until the slots are filled in, so the helper becomes active
        // with its parts, types and delays already set.
        model.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(model.Transform);
        _player = body.AddComponent<AnimationPlayer>();
        _player.Clips = [new AnimationClip { Name = "Attack", Length = 1 }, new AnimationClip { Name = "Idle", Length = 1, Loop = true }];
        _helper = model.AddComponent<ModelBodyHelper>();
        _helper._partList1 = [_sword];
        _helper._controlType1 = EffectPartControlType.Attack;
        _helper._delayTime1 = 0.5f;
        _helper._partList2 = [_glow];
        _helper._controlType2 = EffectPartControlType.Attack;
        _helper._delayTime2 = 0.25f;
        model.SetActive(true);
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject Part(string name) => new(name);

    [Fact]
    public void Each_slot_shows_after_its_own_delay_once_its_animation_plays()
    {
        // No frame has run yet, so the parts must be hidden by activation alone.
        Assert.False(_sword.ActiveSelf || _glow.ActiveSelf);
        Assert.Equal("", _helper.GetCurrentAnimationName());
        _player.Play("Attack");
        Assert.Equal("Attack", _helper.GetCurrentAnimationName());

        var shown = new List<(bool Sword, bool Glow)>();
        for (var i = 0; i < 5; i++)
        {
            _host.Step(DT);
            shown.Add((_sword.ActiveSelf, _glow.ActiveSelf));
        }

        // The delay counts from the frame the animation is seen; the parts show on the frame it runs out.
        Assert.Equal([(false, false), (false, true), (false, true), (true, true), (true, true)], shown);
        Assert.True(_helper.IsControlType1Showing && _helper.IsControlType2Showing);
    }

    [Fact]
    public void An_animation_that_stops_before_the_delay_never_shows_the_parts()
    {
        // Both delays are now 0.5 s. Attack runs for 2 frames (0.25 s), then Idle for 6 (0.75 s);
        // a countdown that survived the switch would end on the fourth frame and show the parts.
        _helper._delayTime2 = 0.5f;
        _player.Play("Attack");
        _host.RunFrames(2, DT);
        _player.Play("Idle");
        _host.RunFrames(6, DT);
        Assert.False(_sword.ActiveSelf || _glow.ActiveSelf);
        Assert.False(_helper.IsControlType1Showing);
    }

    [Fact]
    public void After_a_reset_while_showing_the_parts_wait_for_the_animation_to_start_again()
    {
        _helper._delayTime1 = 0;
        _player.Play("Attack");
        _host.Step(DT);
        Assert.True(_sword.ActiveSelf);

        _helper.Reset();
        // Attack is still playing, 0.5 s into its 1 s clip after these frames, so it is the reset
        // that keeps the sword hidden, not the end of the clip.
        _host.RunFrames(3, DT);
        Assert.False(_sword.ActiveSelf);

        _player.Play("Idle");
        _host.Step(DT);
        _player.Play("Attack");
        _host.Step(DT);
        Assert.True(_sword.ActiveSelf);
        // The attack ends by itself after its second: the parts go with it.
        _host.RunFrames(9, DT);
        Assert.False(_sword.ActiveSelf);
    }
}

/*
 * Plays an animation clip whose event names CommonAnimationEvent.OnAnimationEvent, and checks that
 * the component on the animated object passes the event's string to the subscribers of
 * eventHandler, in the order they subscribed, until they unsubscribe.
 */
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Input;

public sealed class CommonAnimationEventTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_clip_event_reaches_every_handler_by_name_and_none_after_removal()
    {
        var clip = new AnimationClip
        {
            Name = "attack",
            Length = 1f,
            Events = [new AnimationEvent { Time = 0.5f, FunctionName = nameof(CommonAnimationEvent.OnAnimationEvent), StringParameter = "hit" }],
        };
        var obj = new SceneObject("unit", withRectTransform: true);
        var forwarder = obj.AddComponent<CommonAnimationEvent>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController { States = [new AnimatorState { Name = "attack", Clip = clip }] };
        var heard = new List<string>();
        void First(string name) => heard.Add("first:" + name);
        // A named local function, so that the same handler can be taken off again with -= later.
        forwarder.eventHandler += First;
        forwarder.eventHandler += name => heard.Add("second:" + name);

        animator.Play("attack", 0, 0f);
        // Seven frames of 0.1 s reach about 0.7 s: past the event at 0.5 but short of the clip's
        // end at 1, so it fires once.
        _host.RunFrames(7, 0.1f);
        Assert.Equal(["first:hit", "second:hit"], heard);

        forwarder.eventHandler -= First;
        // Playing from 0 again brings the event round a second time, now for the remaining handler
        // alone.
        animator.Play("attack", 0, 0f);
        _host.RunFrames(7, 0.1f);
        Assert.Equal(["first:hit", "second:hit", "second:hit"], heard);
    }
}

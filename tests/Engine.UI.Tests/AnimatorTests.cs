/*
 * Plays short generated clips on a small object tree and checks poses, events and playing state
 * after a known number of frames. Build makes the tree with an Animator and an EventSink, Clip
 * makes the animation data, and RunFrames on the host moves time forward by fixed steps. Expected
 * values follow from the clip length and the summed steps, so changing the keyframes in Clip
 * shifts the numbers in the tests.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.UI.Canvases;

namespace Engine.UI.Tests;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no host is shared between
    /// tests.
    /// </summary>
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scale runs from 0 to 2 and alpha from 0 to 1 over the length, so at fraction f the pose is
    /// scale 2f and alpha f. The event sits at f = 0.5.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop = false) => new()
    {
        Name = name,
        Length = length,
        Loop = loop,
        Tracks =
        [
            new AnimationTrack { Path = "child", Property = AnimationProperty.Scale, Keyframes = [new(0, new Vector4(0, 0, 0, 0)), new(length, new Vector4(2, 2, 2, 0))] },
            new AnimationTrack { Path = "", Property = AnimationProperty.Alpha, Keyframes = [new(0, Vector4.Zero), new(length, Vector4.One)] },
        ],
        Events = [new AnimationEvent { Time = length / 2, FunctionName = "OnAnimationEvent", StringParameter = name + "-half" }],
    };

    /// <summary>
    /// The object named "child" and the CanvasGroup are what the clip's two tracks act on, and the
    /// sink shares the animator's object to receive its events. A state takes its clip's name,
    /// which is the name to pass to Play.
    /// </summary>
    private (SceneObject Root, Animator Animator, EventSink Sink) Build(params AnimationClip[] clips)
    {
        var root = new SceneObject("root", withRectTransform: true);
        SceneObject.CreateUI("child", root.Transform);
        root.AddComponent<CanvasGroup>();
        var sink = root.AddComponent<EventSink>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController { States = [.. clips.Select(c => new AnimatorState { Name = c.Name, Clip = c })] };
        return (root, animator, sink);
    }

    [Fact]
    public void Play_at_a_normalized_time_poses_at_once_and_advances_by_delta_time()
    {
        var (root, animator, sink) = Build(Clip("open", 1f));
        animator.Play("open", 0, 0.25f);
        var child = root.Transform.Find("child")!;
        // No frame has run yet, so Play itself must have applied the pose: 0.25 * 2 = 0.5.
        Assert.Equal(new Vector3(0.5f), child.LocalScale);
        // Five steps of 0.1 s on a 1 s clip give 0.25 + 0.5 = 0.75, passing the event at 0.5 once.
        _host.RunFrames(5, 0.1f);
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.Equal(1.5f, child.LocalScale.X, 4);
        Assert.Equal(0.75f, root.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("open"));
        Assert.Equal(["open-half"], sink.Events);

        // Time would reach 1.25, but a clip that doesn't loop stops and holds its last pose, scale
        // 2.
        _host.RunFrames(5, 0.1f);
        Assert.False(animator.IsPlaying());
        Assert.Equal(2f, child.LocalScale.X, 4);
        Assert.Single(sink.Events);
    }

    [Fact]
    public void Looping_state_fires_its_event_every_run_and_time_scale_slows_it()
    {
        var (_, animator, sink) = Build(Clip("idle", 0.5f, loop: true));
        animator.Play("idle");
        // One second covers two runs of the 0.5 s clip, with events at 0.25 and 0.75.
        _host.RunFrames(10, 0.1f);
        Assert.Equal(2, sink.Events.Count);
        Assert.True(animator.IsPlaying());

        Time.TimeScale = 0.5f;
        // At half speed the same ten frames add only 0.5 s, which is one more run and one more
        // event.
        _host.RunFrames(10, 0.1f);
        Assert.Equal(3, sink.Events.Count);
    }

    [Fact]
    public void Events_at_the_start_fire_once_on_the_first_update()
    {
        var clip = Clip("start", 1f);
        // Only the time moves; the string parameter keeps its "-half" ending from Clip.
        clip.Events[0].Time = 0;
        var (_, animator, sink) = Build(clip);
        animator.Play("start");
        Assert.Empty(sink.Events);
        _host.RunFrames(3, 0.1f);
        Assert.Equal(["start-half"], sink.Events);
    }

    [Fact]
    public void Controller_lists_clips_and_unknown_states_are_logged()
    {
        var open = Clip("tanchuang_open", 0.3f);
        var (_, animator, _) = Build(open, Clip("tanchuang_close", 0.2f));
        Assert.Equal(["tanchuang_open", "tanchuang_close"], animator.AnimationClips.Select(c => c.Name));
        Assert.Equal(0.3f, animator.AnimationClips[0].Length);
        using var log = new TestSupport.LogCapture();
        animator.Play("missing");
        Assert.True(log.Contains("has no state 'missing'"));
        Assert.Empty(new Animator().AnimationClips);
    }

    [Fact]
    public void Animation_player_answers_whether_a_clip_is_playing()
    {
        var root = new SceneObject("root", withRectTransform: true);
        SceneObject.CreateUI("child", root.Transform);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<EventSink>();
        var player = root.AddComponent<AnimationPlayer>();
        player.Clips = [Clip("pop", 0.5f), Clip("spin", 1f, loop: true)];
        Assert.False(player.IsPlaying("pop"));
        Assert.True(player.Play("pop"));
        Assert.True(player.IsPlaying("pop"));
        Assert.False(player.IsPlaying("spin"));
        // Four steps reach 0.4 s of 0.5 s; the fifth reaches the end and stops the clip.
        _host.RunFrames(4, 0.1f);
        Assert.True(player.IsPlaying("pop"));
        _host.RunFrames(1, 0.1f);
        Assert.False(player.IsPlaying("pop"));
        Assert.False(player.Play("nope"));
    }

    /// <summary>
    /// Records the string parameter of received events. The method name must equal the FunctionName
    /// set in Clip, or nothing is recorded.
    /// </summary>
    public sealed class EventSink : Component
    {
        public List<string> Events { get; } = [];

        public void OnAnimationEvent(string name) => Events.Add(name);
    }
}

/*
 * Checks the AsyncSceneObject handle while pending, live, disposed, reused and failed. Get returns
 * a handle at once and the object arrives in later frames, so tests step the fixture's host
 * through Spawned until IsValid turns true. Requests made before that are recorded and applied at
 * completion; later ones act on the object directly. Some tests compare exact pool counts, so the
 * pools must be empty when a test starts.
 */
using System.Numerics;
using Engine.Assets.Spawner;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Assets;

public sealed class AsyncSceneObjectTests : IDisposable
{
    /// <summary>
    /// Where an object ends up when no position was requested.
    /// </summary>
    private static readonly Vector3 _spawnPosition = new(0, -10, 0);
    private readonly AssetObjectsFixture _f = new();
    /// <summary>
    /// Field initializers run in order, so the fixture has already started the host when this scene
    /// object is made.
    /// </summary>
    private readonly SceneObject _parent = new("parent");

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fits only spawns that are expected to succeed; a failed one never makes IsValid true, so
    /// those tests wait for the log instead.
    /// </summary>
    private void Spawned(AsyncSceneObject handle) => _f.WaitFor(() => handle.IsValid, "spawn of " + handle);

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so 0.9999 allows a difference of
    /// about 1.6 degrees.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Fact]
    public void Requests_made_while_pending_are_applied_in_one_step_before_the_callback()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
        var otherParent = new SceneObject("other");
        Vector3? seenPosition = null;
        Quaternion? seenRotation = null;
        // The callback copies what it sees, because reading the object after the wait could not
        // show that the requests were applied before the callback ran.
        var handle = AsyncSceneObject.Get("Prop", _parent.Transform, h =>
        {
            seenPosition = h.sceneObject!.Transform.LocalPosition;
            seenRotation = h.sceneObject.Transform.LocalRotation;
        });
        handle.Position = new Vector3(1, 2, 3);
        handle.Rotation = rotation;
        handle.LocalScale = new Vector3(2, 2, 2);
        handle.Layer = 7;
        Assert.Throws<ArgumentOutOfRangeException>(() => handle.Layer = 32);   // could never apply at completion
        handle.SetParent(otherParent.Transform);
        // No frame has run since Get, so the spawn cannot have completed and everything above was
        // only recorded.
        Assert.False(handle.IsValid);

        Spawned(handle);
        var obj = handle.sceneObject!;
        Assert.Equal(new Vector3(1, 2, 3), seenPosition);
        Near(rotation, seenRotation!.Value);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Same(otherParent.Transform, obj.Transform.Parent);
        // The requested layer replaces the template's 3 on the child as well as on the root.
        Assert.All(obj.GetComponentsInChildren<Transform>(true), t => Assert.Equal(7, t.SceneObject.Layer));
        Assert.True(obj.ActiveSelf);
        Assert.Equal("AsyncGo:Prop", handle.ToString());

        // Live: requests apply at once.
        handle.Position = new Vector3(5, 0, 0);
        handle.SetActive(false);
        handle.SetParent(_parent.Transform);
        // The parent changed after the position was set, so this also shows that reparenting keeps
        // local values.
        Assert.Equal(new Vector3(5, 0, 0), obj.Transform.LocalPosition);
        Assert.False(obj.ActiveSelf);
        Assert.Same(_parent.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
    }

    public static TheoryData<string, bool, bool> ActivationCases => new()
    {
        // request before completion, defaultActive, active at completion
        { "none", false, true },          // no request: activated whatever defaultActive was
        { "scale", false, true },         // scale alone marks dirty, so the requested active state (true) applies
        { "inactive", true, false },      // SetActive(false) is kept
    };

    /// <summary>
    /// Each case makes at most one request. What was not requested falls back to the spawn
    /// position, identity rotation and unit scale, even when the scale alone was set.
    /// </summary>
    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void Activation_and_placement_at_completion_follow_the_recorded_requests(string request, bool defaultActive, bool active)
    {
        var handle = AsyncSceneObject.Get("Prop", _parent.Transform, defaultActive: defaultActive);
        if (request == "scale")
        {
            handle.LocalScale = new Vector3(3, 3, 3);
        }
        else if (request == "inactive")
        {
            handle.SetActive(false);
        }

        Spawned(handle);
        var t = handle.sceneObject!.Transform;
        Assert.Equal(active, handle.sceneObject.ActiveSelf);
        Assert.Equal(_spawnPosition, t.LocalPosition);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Assert.Equal(request == "scale" ? new Vector3(3, 3, 3) : Vector3.One, t.LocalScale);
        Assert.Equal(3, handle.sceneObject.Layer);   // no layer requested: the template's layers stay
    }

    /// <summary>
    /// Forward and Rotation both set the facing, and the recorded forward wins. It is used once,
    /// after which the getter goes back to its default.
    /// </summary>
    [Fact]
    public void A_requested_forward_beats_the_rotation_and_is_then_forgotten()
    {
        var handle = AsyncSceneObject.Get("Prop", _parent.Transform);
        // A yaw of 1.2 turns +Z to about (0.93, 0, 0.36), far outside the 1e-4 tolerance below, so
        // the check can pass only if Forward wins.
        handle.Rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0, 0);
        handle.Forward = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), handle.Forward);

        Spawned(handle);
        var forward = handle.sceneObject!.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), forward) < 1e-4f, $"forward {forward}");
        // The object faces +X while the handle reports +Z: the getter returns the pending request
        // or the default, not the object's facing.
        Assert.Equal(Vector3.UnitZ, handle.Forward);

        // A zero forward clears the request; LookAt at the requested position stores a zero one.
        handle.Forward = new Vector3(0, 1, 0);
        handle.Forward = Vector3.Zero;
        Assert.Equal(Vector3.UnitZ, handle.Forward);
        handle.Position = new Vector3(4, 0, 0);
        handle.LookAt(new Vector3(4, 0, 0));
        // Target and position are equal, so their difference is zero. Unlike assigning zero to
        // Forward, which restores the default, this zero is stored and read back.
        Assert.Equal(Vector3.Zero, handle.Forward);
        handle.LookAt(new Vector3(4, 0, 10));
        Assert.Equal(Vector3.UnitZ, handle.Forward);
        Assert.True(Vector3.Distance(Vector3.UnitZ, handle.sceneObject.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// Dirties a handle in several ways, returns it to the pool, and checks that neither the handle
    /// nor the object carries the old state into its next use.
    /// </summary>
    [Fact]
    public void Dispose_returns_object_and_handle_once_and_a_reused_handle_starts_with_defaults()
    {
        var spawner = ObjectSpawner.GetOrCreate(PackageSettings.DEFAULT_PACKAGE);
        var handle = AsyncSceneObject.Get("Prop", _parent.Transform);
        Spawned(handle);
        var obj = handle.sceneObject!;
        handle.LocalScale = new Vector3(4, 4, 4);
        handle.Layer = 9;
        handle.SetActive(false);
        handle.effectSpeedRate = 3f;

        handle.Dispose();
        // The second call must change nothing. If it returned the handle again, the counts below
        // would exceed 1 and two later callers could share one handle.
        handle.Dispose();
        Assert.Equal(1, AsyncSceneObject.PooledCount);
        Assert.Equal(1, spawner.PooledCount("Prop"));
        Assert.False(handle.IsValid);
        Assert.Null(handle.sceneObject);

        var reused = AsyncSceneObject.Get("Prop", _parent.Transform);
        Assert.Same(handle, reused);
        Assert.Equal(0, AsyncSceneObject.PooledCount);
        // A layer of -1 means none was requested, so the template's layers stay in place.
        Assert.Equal((-1, 1f, Vector3.One), (reused.Layer, reused.effectSpeedRate, reused.LocalScale));
        Spawned(reused);
        Assert.Same(obj, reused.sceneObject);   // the pooled object comes back
        // It went back inactive and at scale 4, so both values must have been reset on the way out
        // again.
        Assert.True(obj.ActiveSelf);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    /// <summary>
    /// Both callbacks raise the same counter, so a final count of zero covers the abandoned spawn
    /// and the empty path together.
    /// </summary>
    [Fact]
    public void A_pending_dispose_abandons_the_spawn_and_an_empty_path_spawns_nothing()
    {
        var called = 0;
        var pending = AsyncSceneObject.Get("Prop", _parent.Transform, _ => called++);
        pending.Dispose();
        var empty = AsyncSceneObject.Get("", _parent.Transform, _ => called++);
        Assert.Null(empty.sceneObject);

        _f.Host.RunFrames(30, 0f);
        var probe = AsyncSceneObject.Get("Prop", _parent.Transform);
        Spawned(probe);   // a later spawn completes, so the abandoned one had its chance
        Assert.Equal(0, called);
        Assert.False(empty.IsValid);
        // The one child is the probe's object; the abandoned spawn left nothing under the parent.
        Assert.Single(_parent.Transform.Children);
    }

    [Fact]
    public void A_spawn_error_is_logged_and_leaves_the_handle_cleared_without_a_callback()
    {
        using var log = new LogCapture();
        var called = false;
        var handle = AsyncSceneObject.Get("no_such_prop", _parent.Transform, _ => called = true);
        handle.Layer = 4;
        // The log line is the signal to wait for, since a failed spawn neither sets IsValid nor
        // calls back.
        _f.WaitFor(() => log.Contains("AsyncSceneObject(no_such_prop) Spawn Error: "), "the spawn error");

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("AsyncSceneObject(no_such_prop) Spawn Error: Asset location 'no_such_prop'"));
        Assert.False(handle.IsValid);
        Assert.False(called);
        // The layer 4 requested earlier is gone, so a failure also clears the recorded requests.
        Assert.Equal(-1, handle.Layer);
        Assert.Null(handle.sceneObject);
    }

    /// <summary>
    /// The parent is destroyed before any frame runs, so the spawn meets a dead parent only once it
    /// completes.
    /// </summary>
    [Fact]
    public void A_parent_destroyed_while_the_template_loads_ends_in_the_spawn_error_with_nothing_left_in_the_scene()
    {
        using var log = new LogCapture();
        var doomed = new SceneObject("doomed");
        var called = false;
        var handle = AsyncSceneObject.Get("Prop", doomed.Transform, _ => called = true);
        SceneObject.Destroy(doomed);
        _f.WaitFor(() => log.Contains("AsyncSceneObject(Prop) Spawn Error: "), "the spawn error");

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error
            && e.Message == "AsyncSceneObject(Prop) Spawn Error: The parent of 'Prop' was destroyed before the spawn completed.");
        Assert.False(handle.IsValid);
        Assert.False(called);
        Assert.Null(handle.sceneObject);
        // Disposing a handle whose spawn failed must be accepted. The frames after it give pending
        // destruction time to finish before the scene is searched.
        handle.Dispose();
        _f.Host.RunFrames(2, 0f);
        // Only the template itself, under its inactive holder, carries the name.
        Assert.Equal(["[AssetTemplates]"], SceneManager.FindAll<Transform>(includeInactive: true)
            .Where(t => t.SceneObject.Name == "Prop").Select(t => t.Root.SceneObject.Name));

        // The template stays good for the next spawn.
        var next = AsyncSceneObject.Get("Prop", _parent.Transform);
        Spawned(next);
        Assert.Same(_parent.Transform, next.sceneObject!.Transform.Parent);
    }
}

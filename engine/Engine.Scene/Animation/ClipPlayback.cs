using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;

namespace Engine.Scene.Animation;

/// <summary>
/// One clip playing on one object: advances time, samples the tracks and fires the events passed.
/// Track targets are resolved once per play, so steady playback allocates nothing.
/// </summary>
internal sealed class ClipPlayback
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();
    private readonly Dictionary<AnimationClip, Transform?[]> _resolved = new(ReferenceEqualityComparer.Instance);
    private Transform?[] _targets = [];
    private bool _fresh;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds since the clip started (not wrapped for looping clips).</summary>
    public float Time { get; private set; }

    public float Speed { get; set; } = 1f;

    public float NormalizedTime => Clip == null || Clip.Length <= 0 ? 1f : Time / Clip.Length;

    /// <summary>True until a non-looping clip has reached its end.</summary>
    public bool IsPlaying => Clip != null && (Clip.Loop || Time < Clip.Length);

    public void Start(AnimationClip clip, SceneObject root, float normalizedTime)
    {
        Clip = clip;
        Time = normalizedTime * clip.Length;
        _fresh = true;
        _targets = Resolve(clip, root);
    }

    /// <summary>
    /// The clip's track targets under <paramref name="root"/>. Found once per clip and reused while they all still
    /// exist, so playing a clip again allocates nothing; a player resolves its clips up front for the same reason.
    /// </summary>
    public Transform?[] Resolve(AnimationClip clip, SceneObject root)
    {
        if (_resolved.TryGetValue(clip, out var known) && known.Length == clip.Tracks.Count && AllAlive(known))
        {
            return known;
        }
        var targets = new Transform?[clip.Tracks.Count];
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var path = clip.Tracks[i].Path;
            targets[i] = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        }
        _resolved[clip] = targets;
        return targets;
    }

    public void Stop() => Clip = null;

    /// <summary>Moves on by <paramref name="dt"/> seconds (times <see cref="Speed"/>), applies the pose and fires events in between.</summary>
    public void Advance(float dt, SceneObject root)
    {
        var clip = Clip;
        if (clip == null)
        {
            return;
        }
        var length = clip.Length;
        var from = Time;
        var to = from + dt * Speed;
        if (!clip.Loop && to > length)
        {
            to = MathF.Max(length, from);
        }
        Time = to;
        FireEvents(clip, root, from, to, _fresh);
        _fresh = false;
        Sample(clip.Loop && length > 0 ? to % length : MathF.Min(to, length));
    }

    /// <summary>Applies the clip's pose at <paramref name="time"/> seconds into it to the resolved targets.</summary>
    public void Sample(float time)
    {
        if (Clip == null)
        {
            return;
        }
        var tracks = Clip.Tracks;
        for (var i = 0; i < tracks.Count && i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target != null && target.IsAlive)
            {
                AnimationClip.Apply(target, tracks[i].Property, tracks[i].Evaluate(time));
            }
        }
    }

    private static bool AllAlive(Transform?[] targets)
    {
        foreach (var t in targets)
        {
            if (t is not { IsDestroyed: false })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Events with from &lt; time &lt;= to (from included on the first step after a start), counting each loop.</summary>
    private static void FireEvents(AnimationClip clip, SceneObject root, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from)
        {
            return;
        }
        var length = clip.Length;
        if (!clip.Loop || length <= 0)
        {
            foreach (var e in events)
            {
                if ((e.Time > from || (includeStart && e.Time == from)) && e.Time <= to)
                {
                    Send(root, e);
                }
            }
            return;
        }
        var cycle = MathF.Floor(from / length);
        while (cycle * length <= to)
        {
            var offset = cycle * length;
            foreach (var e in events)
            {
                var t = offset + e.Time;
                if ((t > from || (includeStart && t == from)) && t <= to)
                {
                    Send(root, e);
                }
            }
            cycle++;
        }
    }

    /// <summary>Calls the named method (taking one string, or nothing) on every component of the object.</summary>
    private static void Send(SceneObject root, AnimationEvent e)
    {
        var handled = false;
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var method = _methods.GetOrAdd((c.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
            if (method == null)
            {
                continue;
            }
            handled = true;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 1 ? [e.StringParameter] : null);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Animation event {e.FunctionName} of {c} failed: {ex.InnerException}");
            }
        }
        if (!handled)
        {
            Log.Warning($"Animation event '{e.FunctionName}' on '{root.Name}' has no receiver.");
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void))
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
                {
                    return m;
                }
            }
        }
        return null;
    }
}

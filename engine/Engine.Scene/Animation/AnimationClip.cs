/*
 * Holds a clip's keyframed tracks and timed events, and writes sampled values onto scene objects.
 * SampleAnimation looks up each track's target by path on every call, evaluates the track and
 * hands the value to Apply. ClipPlayback shares Apply but passes targets it has already resolved.
 * Sampling here only sets the pose; ClipPlayback fires the events.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.Scene.Animation;

/// <summary>A named animation: keyframed tracks and events over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    /// <summary>Seconds; when left at 0 it is the time of the last keyframe or event.</summary>
    public float Length
    {
        get
        {
            // A positive stored length wins, even if keys or events lie beyond it; otherwise the
            // end is worked out again on each read, so later edits to the lists count.
            if (field > 0)
            {
                return field;
            }
            var end = 0f;
            foreach (var t in Tracks)
            {
                if (t.Keyframes.Count > 0)
                {
                    // Reads only the last key, so it relies on keyframes being sorted by time.
                    // Events are all scanned and may be in any order: last keys at 1 and 1.5 with
                    // an event at 2 give 2.
                    end = MathF.Max(end, t.Keyframes[^1].Time);
                }
            }
            foreach (var e in Events)
            {
                end = MathF.Max(end, e.Time);
            }
            return end;
        }
        set => field = value;
    }

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];

    public List<AnimationEvent> Events { get; set; } = [];

    /// <summary>Applies every track at <paramref name="time"/> to the objects below <paramref name="root"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        foreach (var track in Tracks)
        {
            var target = track.Path.Length == 0 ? root.Transform : root.Transform.Find(track.Path);
            // A path that finds nothing skips its track, and the others still apply.
            if (target != null)
            {
                Apply(target, track.Property, track.Evaluate(time));
            }
        }
    }

    internal static void Apply(Transform target, AnimationProperty property, Vector4 v)
    {
        switch (property)
        {
            case AnimationProperty.Scale:
                target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimationProperty.Position:
                target.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimationProperty.Rotation:
                var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                // Blending keys component by component shortens the quaternion: halfway from
                // (0,0,0,1) to (0,0,1,0) is (0,0,0.5,0.5), normalised to about (0,0,0.707,0.707).
                // A near-zero value, as from a track without keys, cannot be normalised and
                // becomes identity.
                target.LocalRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
                break;
            case AnimationProperty.AnchoredPosition:
                if (target is RectTransform rt)
                {
                    rt.AnchoredPosition = new Vector2(v.X, v.Y);
                }
                break;
            case AnimationProperty.Alpha:
                var group = target.SceneObject.GetComponent<IAnimatedAlpha>();
                if (group != null)
                {
                    group.Alpha = v.X;
                }
                else if (target.SceneObject.GetComponent<IAnimatedColor>() is { } g)
                {
                    // Replaces only the alpha, so red, green and blue keep their current values.
                    g.Color = g.Color with { A = v.X };
                }
                break;
            case AnimationProperty.Color:
                if (target.SceneObject.GetComponent<IAnimatedColor>() is { } graphic)
                {
                    graphic.Color = new Color(v.X, v.Y, v.Z, v.W);
                }
                break;
        }
    }

    public override string ToString() => $"{Name} ({Length}s)";
}

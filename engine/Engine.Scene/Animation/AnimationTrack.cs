using System.Numerics;

namespace Engine.Scene.Animation;

/// <summary>Keyframes of one property of one object, found by its path below the animated object ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";

    public AnimationProperty Property { get; set; }

    /// <summary>Sorted by time.</summary>
    public List<Keyframe> Keyframes { get; set; } = [];

    public Vector4 Evaluate(float time)
    {
        var keys = Keyframes;
        if (keys.Count == 0)
        {
            return Vector4.Zero;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Value : Vector4.Lerp(a.Value, b.Value, (time - a.Time) / span);
            }
        }
        return keys[^1].Value;
    }
}

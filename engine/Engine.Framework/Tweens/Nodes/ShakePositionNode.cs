using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.Framework.Tweens.Nodes;

/// <summary>
/// Shakes a transform's position about where it was when the node began: each update an offset drawn from the
/// host's <see cref="GameRandom"/> within the per-axis amplitude, fading out over the duration; the last update puts the
/// transform back at its start position.
/// </summary>
public sealed class ShakePositionNode : DurationNode
{
    private Vector3 _start;

    public ShakePositionNode()
    {
    }

    public ShakePositionNode(Transform target, float duration, Vector3 magnitude, bool isLocal = true) =>
        Setup(target, duration, magnitude, isLocal);

    public Transform? Target { get; private set; }

    public Vector3 Magnitude { get; private set; }

    public bool IsLocal { get; private set; }

    internal void Setup(Transform target, float duration, Vector3 magnitude, bool isLocal)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        Magnitude = magnitude;
        IsLocal = isLocal;
        SetTiming(duration, Ease.Linear);
    }

    protected override void OnBegin()
    {
        if (Target is { IsDestroyed: false } target)
        {
            _start = IsLocal ? target.LocalPosition : target.Position;
        }
    }

    protected override void Apply(float t)
    {
        if (Target is not { IsDestroyed: false } target)
        {
            return;
        }
        var position = _start;
        if (t < 1)
        {
            var fade = 1 - t;
            position += new Vector3(Jitter(), Jitter(), Jitter()) * Magnitude * fade;
        }
        if (IsLocal)
        {
            target.LocalPosition = position;
        }
        else
        {
            target.Position = position;
        }
    }

    protected override void OnRelease() => Target = null;

    private static float Jitter() => GameRandom.Range(-1, 1);
}

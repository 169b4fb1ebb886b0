using System.Numerics;
using Engine.Core.Scene;
using Engine.Framework.Tweens.Nodes;

namespace Engine.Framework.Tweens;

/// <summary>
/// Factories of pooled nodes: a tree built here goes back to the pool when its play ends or is
/// aborted, so building and playing it again each time allocates nothing once the pool is warm.
/// Play it with <see cref="TweenManager.Play"/>.
/// </summary>
public static class Tween
{
    public static SequenceNode Sequence(params ReadOnlySpan<TweenNode> children)
    {
        var node = TweenPool.Get<SequenceNode>();
        node.AppendAll(children);
        return node;
    }

    public static ParallelNode Parallel(params ReadOnlySpan<TweenNode> children)
    {
        var node = TweenPool.Get<ParallelNode>();
        node.AppendAll(children);
        return node;
    }

    public static DelayNode Delay(float duration)
    {
        var node = TweenPool.Get<DelayNode>();
        node.Setup(duration);
        return node;
    }

    /// <summary>Calls <paramref name="onUpdate"/> on every tween update for <paramref name="duration"/> seconds.</summary>
    public static TimerNode Timer(float duration, Action onUpdate)
    {
        var node = TweenPool.Get<TimerNode>();
        node.Setup(duration, onUpdate);
        return node;
    }

    public static CallbackNode Callback(Action callback)
    {
        var node = TweenPool.Get<CallbackNode>();
        node.Setup(callback);
        return node;
    }

    /// <summary>Evaluates <paramref name="condition"/> once per tween update and ends on the first true.</summary>
    public static ConditionNode Condition(Func<bool> condition)
    {
        var node = TweenPool.Get<ConditionNode>();
        node.Setup(condition);
        return node;
    }

    /// <summary>Local scale from <paramref name="from"/> (or the scale when it begins, if none) to <paramref name="to"/>.</summary>
    public static ScaleNode Scale(Transform target, Vector3? from, Vector3 to, float duration, Ease ease = Ease.Linear)
    {
        var node = TweenPool.Get<ScaleNode>();
        node.Setup(target, from, to, duration, ease);
        return node;
    }

    public static PositionNode Position(Transform target, Vector3? from, Vector3 to, float duration, Ease ease = Ease.Linear, bool isLocal = true)
    {
        var node = TweenPool.Get<PositionNode>();
        node.Setup(target, from, to, duration, ease, isLocal);
        return node;
    }

    public static AnchoredPositionNode AnchoredPosition(RectTransform target, Vector2? from, Vector2 to, float duration, Ease ease = Ease.Linear)
    {
        var node = TweenPool.Get<AnchoredPositionNode>();
        node.Setup(target, from, to, duration, ease);
        return node;
    }

    /// <summary>Shakes the position about its start with per-axis amplitude <paramref name="magnitude"/>, then restores it.</summary>
    public static ShakePositionNode ShakePosition(Transform target, float duration, Vector3 magnitude, bool isLocal = true)
    {
        var node = TweenPool.Get<ShakePositionNode>();
        node.Setup(target, duration, magnitude, isLocal);
        return node;
    }
}

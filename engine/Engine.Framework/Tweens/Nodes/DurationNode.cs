namespace Engine.Framework.Tweens.Nodes;

/// <summary>A node that lasts <see cref="Duration"/> seconds and applies eased progress on every tick.</summary>
public abstract class DurationNode : TweenNode
{
    // Ticks that sum to the duration within this margin finish it, so float deltas never cost a frame.
    private const double DUE_EPSILON = 1e-6;

    private double _elapsed;
    private bool _begun;

    public float Duration { get; private set; }

    public Ease Ease { get; private set; }

    protected void SetTiming(float duration, Ease ease)
    {
        Duration = Math.Max(duration, 0);
        Ease = ease;
    }

    protected sealed override float OnTick(float dt)
    {
        if (!_begun)
        {
            _begun = true;
            OnBegin();
        }
        _elapsed += dt;
        var done = _elapsed >= Duration - DUE_EPSILON;
        var t = done || Duration <= 0 ? 1f : (float)(_elapsed / Duration);
        Apply(Easing.Evaluate(Ease, t));
        return done ? (float)Math.Max(_elapsed - Duration, 0) : -1f;
    }

    protected override void OnReset()
    {
        _elapsed = 0;
        _begun = false;
    }

    /// <summary>The first tick of a play, before its first <see cref="Apply"/>: the time to read start values.</summary>
    protected virtual void OnBegin()
    {
    }

    /// <summary>Shows eased progress <paramref name="t"/> (exactly 1 on the last tick).</summary>
    protected abstract void Apply(float t);
}

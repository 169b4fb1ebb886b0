/*
 * Runs an action as a step of a tween that takes no time.
 */
namespace Engine.Framework.Tweens.Nodes;

/// <summary>Calls a callback once and ends in the same update.</summary>
public sealed class CallbackNode : TweenNode
{
    private Action? _callback;

    public CallbackNode()
    {
    }

    public CallbackNode(Action callback) => Setup(callback);

    internal void Setup(Action callback) => _callback = callback ?? throw new ArgumentNullException(nameof(callback));

    protected override float OnTick(float dt)
    {
        _callback?.Invoke();
        // The whole dt is left over, so a sequence ticks its next child in the same update.
        return dt;
    }

    protected override void OnRelease() => _callback = null;
}

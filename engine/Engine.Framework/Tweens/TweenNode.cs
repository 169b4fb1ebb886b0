namespace Engine.Framework.Tweens;

/// <summary>
/// One step of a tween tree. Nodes made by the <see cref="Tween"/> factories come from a pool and go
/// back to it when the tween they belong to ends or is aborted; nodes made with <c>new</c> belong to
/// the caller, who may play them again (playing rewinds them) without allocating.
/// </summary>
public abstract class TweenNode
{
    internal bool Pooled;
    internal bool Playing;
    internal int PlayId;
    internal int PlayFrame;
    internal int RunIndex = -1;
    internal bool Unscaled;

    public bool IsFinished { get; private set; }

    /// <summary>Rewinds the node (and its children) so it runs again from the start.</summary>
    public void Reset()
    {
        IsFinished = false;
        OnReset();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; the time left over when this tick finished the node, or -1 while it runs.</summary>
    internal float Tick(float dt)
    {
        if (IsFinished)
        {
            return dt;
        }
        var leftover = OnTick(dt);
        if (leftover >= 0)
        {
            IsFinished = true;
        }
        return leftover;
    }

    /// <summary>Returns this node (and its pooled children) to the pool if it came from there.</summary>
    internal void Release()
    {
        if (!Pooled)
        {
            return;
        }
        OnRelease();
        Pooled = false;
        Playing = false;
        IsFinished = false;
        TweenPool.Return(this);
    }

    protected abstract float OnTick(float dt);

    protected virtual void OnReset()
    {
    }

    /// <summary>Drops references (targets, callbacks, children) before the node waits in the pool.</summary>
    protected virtual void OnRelease()
    {
    }
}

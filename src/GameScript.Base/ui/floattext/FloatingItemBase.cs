using Engine.Core.Scene;
using Engine.Framework.Tweens;

namespace Game.BaseSystem;

/// <summary>
/// One floating-text view on screen or waiting in its kind's pool. Disposing ends its animation, hides the view
/// and pools it; a view that no longer exists is never pooled, so the pool only hands out live views.
/// </summary>
public abstract class FloatingItemBase
{
    private readonly SceneObject _go;
    private readonly RectTransform _tf;
    private readonly List<FloatingItemBase> _pool;
    private readonly Action _onAnimationEnd;
    private TweenHandle _tweenHandle;

    protected FloatingItemBase(SceneObject go, List<FloatingItemBase> pool)
    {
        _go = go;
        _tf = go.RectTransform ?? throw new ArgumentException("A floating-text view needs a rect transform.", nameof(go));
        _pool = pool;
        _onAnimationEnd = OnAnimationEnd;
    }

    /// <summary>True once the animation has ended or the item was disposed.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The instantiated view.</summary>
    public SceneObject View => _go;

    /// <summary>The view's rectangle.</summary>
    public RectTransform ViewRect => _tf;

    internal bool IsViewAlive => _go.IsAlive;

    /// <summary>Waiting in its kind's pool; a flag, as a search of the pool would cost a scan (and, the first time, an allocation).</summary>
    internal bool InPool { get; set; }

    public void Dispose()
    {
        IsComplete = true;
        AbortTween();
        if (!_go.IsAlive)
        {
            return;
        }
        _go.SetActive(false);
        if (!InPool)
        {
            InPool = true;
            _pool.Add(this);
        }
    }

    /// <summary>Readies the view for a new request: running again, active, drawn above older items.</summary>
    protected void Activate()
    {
        IsComplete = false;
        _go.SetActive(true);
        _tf.SetAsLastSibling();
    }

    protected void AbortTween()
    {
        TweenManager.Abort(_tweenHandle);
        _tweenHandle = TweenHandle.None;
    }

    /// <summary>Plays <paramref name="animation"/> followed by the end of the item.</summary>
    protected void Play(TweenNode animation)
    {
        AbortTween();
        IsComplete = false;
        _tweenHandle = TweenManager.Play(Tween.Sequence(animation, Tween.Callback(_onAnimationEnd)));
    }

    private void OnAnimationEnd()
    {
        _tweenHandle = TweenHandle.None;
        IsComplete = true;
        Dispose();
    }
}

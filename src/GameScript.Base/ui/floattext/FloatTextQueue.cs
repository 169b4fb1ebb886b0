using Engine.Assets;
using Engine.Assets.Handles;
using Engine.Assets.Operations;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>
/// A queue of floating-text requests on the top UI root: requests wait in a queue shared by the kind, start no
/// closer together than <see cref="SHOW_TEXT_MIN_INTERVAL"/> real seconds (one per frame at most), and their
/// views come from the kind's pool. Requests wait while the view template is loading (or failed to load) and
/// are shown once a queue has it. The pending queue and the pool belong to the running host.
/// </summary>
public abstract class FloatTextQueue<TRequest> : Component where TRequest : struct
{
    public const float SHOW_TEXT_MIN_INTERVAL = 0.2f;

    private readonly Queue<FloatingItemBase> _floatingItems = new(16);
    private AssetHandle? _assetHandle;
    private float _lastShowTextTime;
    private bool _loadFailureLogged;
    private bool _instantiateFailureLogged;

    /// <summary>Requests not yet shown; they exist before any queue component and outlive it.</summary>
    internal static Queue<TRequest> _toShowQueue => HostState<Statics>.Value.ToShowQueue;

    /// <summary>Views ready for reuse, taken last in first out.</summary>
    internal static List<FloatingItemBase> _pool => HostState<Statics>.Value.Pool;

    /// <summary>Items on screen, oldest first.</summary>
    internal IReadOnlyCollection<FloatingItemBase> FloatingItems => _floatingItems;

    /// <summary>Whether the view template has loaded, so requests can start.</summary>
    public bool IsTemplateReady => _assetHandle is { Status: OperationStatus.Succeeded };

    /// <summary>The view template's asset location.</summary>
    protected abstract string TemplateLocation { get; }

    /// <summary>Queues a request; it waits for a queue component if none exists yet.</summary>
    protected static void Enqueue(in TRequest request) => _toShowQueue.Enqueue(request);

    /// <summary>Drops the pending requests now and lets no older queue drop later ones (the root is going away).</summary>
    internal static void DropPending()
    {
        if (HostState<Statics>.Existing is { } statics)
        {
            statics.ToShowQueue.Clear();
            statics.Owner = null;
        }
    }

    /// <summary>Binds a freshly instantiated view to a new item of the kind.</summary>
    protected abstract FloatingItemBase CreateItem(SceneObject view, List<FloatingItemBase> pool);

    /// <summary>Initialises <paramref name="item"/> for <paramref name="request"/> and starts its animation.</summary>
    protected abstract void Begin(FloatingItemBase item, in TRequest request);

    protected override void OnAwake() => HostState<Statics>.Value.Owner = this;

    protected override void OnStart()
    {
        try
        {
            _assetHandle = AssetPackageManager.LoadAssetAsync<SceneObject>(TemplateLocation);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{GetType().Name}: the view \"{TemplateLocation}\" cannot be loaded ({e.Message}); requests stay queued.");
        }
    }

    protected override void OnUpdate()
    {
        var pending = _toShowQueue;
        var now = Time.RealtimeSinceStartup;
        if (pending.Count > 0 && now - _lastShowTextTime > SHOW_TEXT_MIN_INTERVAL && TemplateAvailable() && TakeItem() is { } item)
        {
            _lastShowTextTime = now;
            Begin(item, pending.Dequeue());
            _floatingItems.Enqueue(item);
        }
        while (_floatingItems.Count > 0 && _floatingItems.Peek().IsComplete)
        {
            _floatingItems.Dequeue().Dispose();
        }
    }

    protected override void OnDestroy()
    {
        while (_floatingItems.Count > 0)
        {
            _floatingItems.Dequeue().Dispose();
        }
        _assetHandle?.Release();
        _assetHandle = null;
        if (HostState<Statics>.Existing is not { } statics)
        {
            return;
        }
        // The views went with the root: pooled items that lost theirs are of no more use.
        statics.Pool.RemoveAll(static i => !i.IsViewAlive);
        if (statics.Owner == this)
        {
            statics.ToShowQueue.Clear();
            statics.Owner = null;
        }
    }

    private bool TemplateAvailable()
    {
        if (IsTemplateReady)
        {
            return true;
        }
        if (_assetHandle is { IsDone: true } && !_loadFailureLogged)
        {
            _loadFailureLogged = true;
            Log.Error($"{GetType().Name}: loading the view \"{TemplateLocation}\" failed: {_assetHandle.LastError}; requests stay queued.");
        }
        return false;
    }

    private FloatingItemBase? TakeItem()
    {
        var pool = _pool;
        while (pool.Count > 0)
        {
            var pooled = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            pooled.InPool = false;
            if (pooled.IsViewAlive)
            {
                return pooled;
            }
        }
        var view = _assetHandle!.InstantiateSync(TopUIManager.topUIRootTf ?? Transform);
        if (view == null)
        {
            if (!_instantiateFailureLogged)
            {
                _instantiateFailureLogged = true;
                Log.Error($"{GetType().Name}: the view \"{TemplateLocation}\" could not be instantiated; requests stay queued.");
            }
            return null;
        }
        return CreateItem(view, pool);
    }

    internal sealed class Statics
    {
        public readonly Queue<TRequest> ToShowQueue = new(32);
        public readonly List<FloatingItemBase> Pool = new(10);
        public FloatTextQueue<TRequest>? Owner;
    }
}

using Engine.Assets.Bundles;
using Engine.Assets.Operations;

namespace Engine.Assets.Handles;

/// <summary>
/// A counted reference to an asset load. Valid until released; done when the load ended either way.
/// Releasing the last handle of an asset unloads it, and its bundles when nothing else uses them.
/// </summary>
public abstract class HandleBase : Engine.Core.Loop.IAsyncOperation
{
    private AssetProvider? _provider;
    private bool _notified;

    internal HandleBase(AssetProvider provider)
    {
        _provider = provider;
        provider.Attach(this);
    }

    public bool IsValid => _provider != null;

    public bool IsDone => _provider?.IsDone ?? false;

    public OperationStatus Status => _provider?.Status ?? OperationStatus.None;

    /// <summary>Error text of a failed load (or of an invalid handle).</summary>
    public string LastError => _provider == null ? "The handle has been released." : _provider.Error;

    public float Progress => _provider?.IsDone == true ? 1f : 0f;

    /// <summary>The asset location this handle loads.</summary>
    public string Location { get; protected init; } = "";

    internal object? LoadedObject => _provider is { Status: OperationStatus.Succeeded } p ? p.Asset : null;

    /// <summary>Finishes the load on the calling thread; the completion callbacks run during the wait.</summary>
    public void WaitForAsyncComplete() => _provider?.WaitForCompletion();

    public void Release()
    {
        var provider = _provider;
        if (provider == null)
        {
            return;
        }
        _provider = null;
        provider.Detach(this);
    }

    internal void NotifyCompleted()
    {
        if (_notified || _provider == null)
        {
            return;
        }
        _notified = true;
        RaiseCompleted();
    }

    /// <summary>True once the completion has been raised, so late subscribers are called at once.</summary>
    protected bool HasNotified => _notified || _provider?.IsFinished == true;

    protected abstract void RaiseCompleted();

    public override string ToString() => $"{GetType().Name}({Location}, {Status})";
}

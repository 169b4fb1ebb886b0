using Engine.Assets.Bundles;

namespace Engine.Assets.Handles;

/// <summary>A handle whose completion event hands subscribers the handle itself, typed as <typeparamref name="THandle"/>.</summary>
public abstract class LoadHandle<THandle> : HandleBase where THandle : LoadHandle<THandle>
{
    private Action<THandle>? _completed;

    internal LoadHandle(AssetProvider provider, string location) : base(provider)
    {
        Location = location;
    }

    /// <summary>Raised once when the load ends; subscribing after that calls at once.</summary>
    public event Action<THandle>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }
            if (HasNotified)
            {
                value((THandle)this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    protected sealed override void RaiseCompleted()
    {
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke((THandle)this);
    }
}

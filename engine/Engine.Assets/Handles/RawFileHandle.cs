using System.Text;

namespace Engine.Assets;

/// <summary>The handle of a raw-file load (bytes as built, e.g. the game-logic module).</summary>
public sealed class RawFileHandle : HandleBase
{
    private Action<RawFileHandle>? _completed;

    internal RawFileHandle(AssetProvider provider, string location) : base(provider)
    {
        Location = location;
    }

    /// <summary>Raised once when the load ends; subscribing after that calls at once.</summary>
    public event Action<RawFileHandle>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }
            if (HasNotified)
            {
                value(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>The file's bytes; null while loading, after a failure or after release.</summary>
    public byte[]? GetRawFileData() => LoadedObject as byte[];

    public string? GetRawFileText() => LoadedObject is byte[] b ? Encoding.UTF8.GetString(b) : null;

    protected override void RaiseCompleted()
    {
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }
}

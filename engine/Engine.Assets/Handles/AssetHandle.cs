using System.Numerics;
using Engine.Core;

namespace Engine.Assets;

/// <summary>The handle of an asset load: sprites, atlases, textures, clips, data assets and scene-object templates.</summary>
public sealed class AssetHandle : HandleBase
{
    private Action<AssetHandle>? _completed;

    internal AssetHandle(AssetProvider provider, string location) : base(provider)
    {
        Location = location;
    }

    /// <summary>Raised once when the load ends; subscribing after that calls at once.</summary>
    public event Action<AssetHandle>? Completed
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

    /// <summary>The loaded object; null while loading, after a failure or after release.</summary>
    public object? AssetObject => LoadedObject;

    public T? GetAssetObject<T>() where T : class => LoadedObject as T;

    /// <summary>A clone of the loaded scene-object template under <paramref name="parent"/>; null if there is none.</summary>
    public SceneObject? InstantiateSync(Transform? parent = null)
    {
        if (LoadedObject is not SceneObject template || template.IsDestroyed)
        {
            return null;
        }
        return SceneObject.Instantiate(template, parent);
    }

    public SceneObject? InstantiateSync(Transform? parent, Vector3 localPosition, Quaternion localRotation)
    {
        var clone = InstantiateSync(parent);
        if (clone != null)
        {
            clone.Transform.LocalPosition = localPosition;
            clone.Transform.LocalRotation = localRotation;
        }
        return clone;
    }

    protected override void RaiseCompleted()
    {
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }
}

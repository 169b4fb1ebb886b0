using System.Numerics;
using Engine.Assets.Bundles;
using Engine.Core.Scene;

namespace Engine.Assets.Handles;

/// <summary>The handle of an asset load: sprites, atlases, textures, clips, data assets and scene-object templates.</summary>
public sealed class AssetHandle : LoadHandle<AssetHandle>
{
    internal AssetHandle(AssetProvider provider, string location) : base(provider, location)
    {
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
}

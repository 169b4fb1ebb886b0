using System.Numerics;
using Engine.Assets.Handles;
using Engine.Assets.Operations;
using Engine.Core.Scene;

namespace Engine.Assets.Spawner;

/// <summary>
/// One spawn of a pooled scene object. The completion event is raised once, in a frame after the
/// spawn was asked for, with an empty error text on success; <see cref="Restore"/> gives the object
/// back to the pool, or abandons a spawn still in progress.
/// </summary>
public sealed class SpawnHandle : AsyncOperationBase
{
    private readonly ObjectSpawner _spawner;
    private readonly Transform? _parent;
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly bool _active;
    private readonly bool _forceClone;
    private AssetHandle? _template;
    private bool _restored;

    internal SpawnHandle(ObjectSpawner spawner, string location, Transform? parent, Vector3 position, Quaternion rotation, bool active, bool forceClone, object[]? userDatas)
    {
        _spawner = spawner;
        Location = location;
        _parent = parent;
        _position = position;
        _rotation = rotation;
        _active = active;
        _forceClone = forceClone;
        UserDatas = userDatas;
    }

    public string Location { get; }

    public object[]? UserDatas { get; }

    /// <summary>The spawned object; null until the spawn completes, after a failure and after restore.</summary>
    public SceneObject? GameObj { get; private set; }

    /// <summary>(handle, error) once when the spawn ends; the error is empty on success.</summary>
    public event Action<SpawnHandle, string>? SpawnCompleted;

    public void Restore()
    {
        if (_restored)
        {
            return;
        }
        _restored = true;
        SpawnCompleted = null;
        if (GameObj != null)
        {
            _spawner.ReturnToPool(Location, GameObj);
            GameObj = null;
        }
        else if (!IsDone)
        {
            InternalAbort();
        }
    }

    protected override void OnStart() => _template = _spawner.TemplateFor(Location);

    protected override void OnUpdate()
    {
        if (_template == null || !_template.IsDone)
        {
            return;
        }
        if (_template.Status != OperationStatus.Succeeded)
        {
            End(false, _template.LastError);
            return;
        }
        if (_parent is { IsDestroyed: true })
        {
            // The parent went while the template loaded: nothing is made, so nothing is left at the scene root.
            End(false, $"The parent of '{Location}' was destroyed before the spawn completed.");
            return;
        }
        // A forced clone never reuses a pooled object.
        var obj = (_forceClone ? null : _spawner.TakeFromPool(Location)) ?? _template.InstantiateSync(null);
        if (obj == null)
        {
            End(false, $"'{Location}' is not a scene-object template.");
            return;
        }
        obj.Transform.SetParent(_parent, false);
        obj.Transform.LocalPosition = _position;
        obj.Transform.LocalRotation = _rotation;
        obj.SetActive(_active);
        GameObj = obj;
        End(true, "");
    }

    private void End(bool succeeded, string error)
    {
        Finish(succeeded, error);
        var callback = SpawnCompleted;
        SpawnCompleted = null;
        callback?.Invoke(this, Error);
    }
}

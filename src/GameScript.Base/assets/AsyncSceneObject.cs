using System.Numerics;
using Engine.Assets.Spawner;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>
/// A handle to a scene object taken asynchronously from the default package's pooled spawner. Position,
/// rotation, forward, scale, layer, active state and parent can be set at once; what cannot apply yet is
/// recorded and applied in one step when the spawn completes. Handles are pooled: <see cref="Get"/> reuses a
/// disposed one, so a handle must not be used after <see cref="Dispose"/>.
/// </summary>
public sealed class AsyncSceneObject
{
    private const float ZERO_FORWARD_SQR = 9.9999994e-11f;
    private const float MIN_DIRECTION_LENGTH = 1e-5f;
    private const int MAX_LAYER = 31;
    private static readonly Vector3 _spawnPosition = new(0, -10, 0);

    private readonly Action<SpawnHandle, string> _onSpawnCompleted;
    private bool _isDisposed;
    private SpawnHandle? _spawnHandle;
    private Transform? _transform;
    private bool _isActive = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3? _forward;
    private Vector3 _localScale = Vector3.One;
    private bool _isDirty;
    private Action<AsyncSceneObject>? _completeCallback;
    private Transform? _parent;
    private string _goPath = "";
    private int _layer = -1;

    /// <summary>Speed factor for the object's effects, kept for the game logic; back to 1 on every <see cref="Clear"/>.</summary>
    public float effectSpeedRate = 1f;

    private AsyncSceneObject() => _onSpawnCompleted = OnSpawnCompleted;

    /// <summary>True once the spawn has succeeded; false again after <see cref="Clear"/>.</summary>
    public bool IsValid { get; set; }

    /// <summary>The spawned object; none while there is no spawn or the spawner has not created it yet.</summary>
    public SceneObject? sceneObject => _spawnHandle?.GameObj;

    /// <summary>Disposed handles waiting for reuse (newest last).</summary>
    internal static int PooledCount => HostState<HandlePool>.Existing?.Handles.Count ?? 0;

    public Vector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            ApplyOrRecord(static (t, v) => t.LocalPosition = v, value);
        }
    }

    public Quaternion Rotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            ApplyOrRecord(static (t, v) => t.LocalRotation = v, value);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            ApplyOrRecord(static (t, v) => t.LocalScale = v, value);
        }
    }

    /// <summary>A negative layer keeps the template's layers; above 31 is refused at once (it could never apply).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MAX_LAYER);
            _layer = value;
            if (_spawnHandle?.GameObj is { } obj && value >= 0)
            {
                SetLayerRecursively(obj.Transform, value);
            }
        }
    }

    /// <summary>The requested forward direction, or +Z when none is requested; a zero vector clears the request.</summary>
    public Vector3 Forward
    {
        get => _forward ?? Vector3.UnitZ;
        set
        {
            _forward = value.LengthSquared() < ZERO_FORWARD_SQR ? null : value;
            ApplyForward();
        }
    }

    private Transform? LiveTransform => _spawnHandle != null && _transform is { IsDestroyed: false } t ? t : null;

    /// <summary>A ready handle whose spawn has started at local (0, -10, 0) with no rotation under <paramref name="parent"/>.</summary>
    public static AsyncSceneObject Get(string path, Transform? parent, Action<AsyncSceneObject>? completeCallback = null, bool defaultActive = true)
    {
        var pool = HostState<HandlePool>.Value.Handles;
        AsyncSceneObject handle;
        if (pool.Count > 0)
        {
            handle = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            handle = new AsyncSceneObject();
        }
        handle.Init(path, parent, _spawnPosition, Quaternion.Identity, completeCallback, defaultActive);
        return handle;
    }

    /// <summary>Puts the handle into the pool as it is.</summary>
    public static void Recycle(AsyncSceneObject handle) => HostState<HandlePool>.Value.Handles.Add(handle);

    public void Init(string objectPath, Transform? parent, Vector3 position, Quaternion rotation, Action<AsyncSceneObject>? completeCallback, bool defaultActive = true)
    {
        _isDisposed = false;
        _completeCallback = completeCallback;
        _parent = parent;
        _goPath = objectPath ?? "";
        _position = position;
        _rotation = rotation;
        Clear();
        if (string.IsNullOrEmpty(objectPath))
        {
            return;
        }
        var spawner = ObjectSpawner.GetOrCreate(PackageSettings.DEFAULT_PACKAGE);
        _spawnHandle = spawner.SpawnAsync(objectPath, parent, position, rotation, defaultActive, false, null);
        _spawnHandle.SpawnCompleted += _onSpawnCompleted;
    }

    public void SetActive(bool active)
    {
        _isActive = active;
        if (_spawnHandle is { IsDone: true, GameObj: { } obj })
        {
            obj.SetActive(active);
        }
        else
        {
            _isDirty = true;
        }
    }

    public void SetParent(Transform? tf)
    {
        _parent = tf;
        if (LiveTransform is { } t && t.Parent != tf)
        {
            t.SetParent(tf, false);
        }
    }

    /// <summary>Faces <paramref name="position"/> as seen from the requested position (not the object's actual one).</summary>
    public void LookAt(Vector3 position)
    {
        var direction = position - _position;
        _forward = direction.Length() > MIN_DIRECTION_LENGTH ? Vector3.Normalize(direction) : Vector3.Zero;
        ApplyForward();
    }

    /// <summary>Ends the current spawn (the object goes back to the pool) and resets the requested values.</summary>
    public void Clear()
    {
        IsValid = false;
        _layer = -1;
        _isDirty = false;
        _forward = null;
        _localScale = Vector3.One;
        _transform = null;
        effectSpeedRate = 1f;
        _isActive = true;
        if (_spawnHandle != null)
        {
            var handle = _spawnHandle;
            _spawnHandle = null;
            handle.SpawnCompleted -= _onSpawnCompleted;
            handle.Restore();
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }
        _isDisposed = true;
        Clear();
        Recycle(this);
    }

    public override string ToString() => "AsyncGo:" + _goPath;

    private void ApplyForward()
    {
        if (_forward is { } forward)
        {
            ApplyOrRecord(SetForward, forward);
        }
    }

    /// <summary>Applies a requested value to the live object, or marks the handle dirty so completion applies it.</summary>
    private void ApplyOrRecord<T>(Action<Transform, T> apply, T value)
    {
        if (LiveTransform is { } t)
        {
            apply(t, value);
        }
        else
        {
            _isDirty = true;
        }
    }

    private void OnSpawnCompleted(SpawnHandle handle, string error)
    {
        if (handle != _spawnHandle)
        {
            return;
        }
        if (!string.IsNullOrEmpty(error))
        {
            GameLogger.Error("AsyncSceneObject(" + _goPath + ") Spawn Error: " + error);
            Clear();
            return;
        }
        var obj = handle.GameObj!;
        IsValid = true;
        if (_layer >= 0)
        {
            SetLayerRecursively(obj.Transform, _layer);
        }
        var t = obj.Transform;
        _transform = t;
        t.LocalScale = _localScale;
        if (t.Parent != _parent)
        {
            t.SetParent(_parent, false);
        }
        if (_isDirty)
        {
            _isDirty = false;
            obj.SetActive(_isActive);
            t.LocalPosition = _position;
            if (_forward is { } forward)
            {
                SetForward(t, forward);
                _forward = null;
            }
            else
            {
                t.LocalRotation = _rotation;
            }
        }
        else
        {
            obj.SetActive(true);
        }
        var callback = _completeCallback;
        _completeCallback = null;
        callback?.Invoke(this);
        handle.SpawnCompleted -= _onSpawnCompleted;
    }

    /// <summary>Turns the object's +Z onto <paramref name="forward"/>; a zero vector has no direction and leaves the rotation.</summary>
    private static void SetForward(Transform t, Vector3 forward)
    {
        if (forward.LengthSquared() >= ZERO_FORWARD_SQR)
        {
            t.Rotation = DirectionMath.LookRotation(forward);
        }
    }

    private static void SetLayerRecursively(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        foreach (var child in t.Children)
        {
            SetLayerRecursively(child, layer);
        }
    }

    private sealed class HandlePool
    {
        public readonly List<AsyncSceneObject> Handles = [];
    }
}

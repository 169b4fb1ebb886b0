/*
 * Keeps one spawner per package name for the running host, each with its own templates and pool.
 * SpawnAsync starts a SpawnHandle, which gets its template from TemplateFor, waits for it, then
 * takes an object from the pool or clones a new one. Restoring the handle brings the object back
 * through ReturnToPool. Template handles stay held until DestroyAll, or until a failed one is
 * replaced, so later spawns need no new load.
 */
using Engine.Assets.Handles;
using Engine.Assets.Operations;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Engine.Assets.Spawner;

/// <summary>
/// The pooled spawner of a package: scene objects are cloned from templates loaded once per location
/// and, when restored, wait inactive under the spawner's pool object for the next spawn.
/// </summary>
public sealed class ObjectSpawner
{
    private readonly Dictionary<string, AssetHandle> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Stacks by location, so the object returned last is reused first.
    /// </summary>
    private readonly Dictionary<string, Stack<SceneObject>> _free = new(StringComparer.Ordinal);
    private SceneObject? _poolRoot;

    private ObjectSpawner(string packageName)
    {
        PackageName = packageName;
    }

    public string PackageName { get; }

    /// <summary>Objects waiting in the pool for <paramref name="location"/>.</summary>
    public int PooledCount(string location) => _free.TryGetValue(location, out var s) ? s.Count : 0;

    /// <summary>The running host's spawner of <paramref name="packageName"/>.</summary>
    public static ObjectSpawner GetOrCreate(string packageName)
    {
        // Kept in host state rather than a plain static, so the spawners belong to the running
        // host.
        var spawners = HostState<Spawners>.Value.ByPackage;
        if (!spawners.TryGetValue(packageName, out var spawner))
        {
            spawner = new ObjectSpawner(packageName);
            spawners.Add(packageName, spawner);
        }
        return spawner;
    }

    /// <summary>
    /// Returns at once; a template that fails to load is reported through the handle, not thrown
    /// here.
    /// </summary>
    public SpawnHandle SpawnAsync(string location, Transform? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        bool active = true, bool forceClone = false, params object[]? userDatas)
    {
        var handle = new SpawnHandle(this, location, parent, position, rotation, active, forceClone, userDatas);
        AssetPackageManager.StartOperation(handle);
        return handle;
    }

    /// <summary>Destroys the pooled objects and releases the templates.</summary>
    public void DestroyAll()
    {
        foreach (var stack in _free.Values)
        {
            foreach (var obj in stack)
            {
                if (obj.IsAlive)
                {
                    SceneObject.Destroy(obj);
                }
            }
        }
        // Both dictionaries and the pool root are reset, so the spawner can be used again and
        // reloads templates on demand.
        _free.Clear();
        foreach (var h in _templates.Values)
        {
            h.Release();
        }
        _templates.Clear();
        if (_poolRoot is { IsAlive: true })
        {
            SceneObject.Destroy(_poolRoot);
        }
        _poolRoot = null;
    }

    /// <summary>Drops every spawner of the running host; the asset manager is shutting down and takes the templates with it.</summary>
    internal static void ForgetAll() => HostState<Spawners>.Existing?.ByPackage.Clear();

    internal AssetHandle TemplateFor(string location)
    {
        // A failed template is released and requested again, so one failed load doesn't block the
        // location for good.
        if (!_templates.TryGetValue(location, out var handle) || (handle.IsDone && handle.Status == OperationStatus.Failed))
        {
            handle?.Release();
            var package = AssetPackageManager.GetPackage(PackageName);
            handle = package.LoadAssetAsync<SceneObject>(location);
            _templates[location] = handle;
        }
        return handle;
    }

    /// <summary>
    /// Null means the caller must clone a new object.
    /// </summary>
    internal SceneObject? TakeFromPool(string location)
    {
        if (!_free.TryGetValue(location, out var stack))
        {
            return null;
        }
        // Objects can be destroyed while they wait, so dead ones are popped and dropped. With
        // three waiting and the top one dead, the second is returned and one remains.
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            if (obj.IsAlive)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>
    /// An object already destroyed is ignored. Position and rotation are not reset here, since
    /// SpawnHandle sets parent, pose and active state at the next spawn.
    /// </summary>
    internal void ReturnToPool(string location, SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // Made on first use and again if it was destroyed; it outlives scene changes so pooled
        // objects do too.
        if (_poolRoot == null || _poolRoot.IsDestroyed)
        {
            _poolRoot = new SceneObject($"[Pool:{PackageName}]") { SurvivesSceneChange = true };
            _poolRoot.SetActive(false);
        }
        obj.SetActive(false);
        obj.Transform.SetParent(_poolRoot.Transform, false);
        if (!_free.TryGetValue(location, out var stack))
        {
            stack = new Stack<SceneObject>();
            _free.Add(location, stack);
        }
        stack.Push(obj);
    }

    private sealed class Spawners
    {
        public readonly Dictionary<string, ObjectSpawner> ByPackage = new(StringComparer.Ordinal);
    }
}

using Engine.Core.Loop;

namespace Engine.Core.Scene;

/// <summary>The root objects of the scene and scene changes.</summary>
public static class SceneManager
{
    public static IReadOnlyList<SceneObject> RootObjects => World.Roots;

    /// <summary>Raised after a scene change destroyed the objects that do not survive it; the running host's listeners only.</summary>
    public static event Action? SceneChanged
    {
        add => HostState<Listeners>.Value.SceneChanged += value;
        remove
        {
            if (HostState<Listeners>.Existing is { } listeners)
            {
                listeners.SceneChanged -= value;
            }
        }
    }

    /// <summary>Destroys, at once, every root object not marked to survive scene changes.</summary>
    public static void ChangeScene()
    {
        foreach (var root in World.Roots.ToArray())
        {
            if (!root.SurvivesSceneChange)
            {
                World.DestroyNow(root);
            }
        }
        HostState<Listeners>.Existing?.SceneChanged?.Invoke();
    }

    /// <summary>The first object (depth first from the roots) with the given name, or null.</summary>
    public static SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var root in World.Roots)
        {
            var found = Find(root, name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in the scene.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in World.Roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
        return results;
    }

    private static SceneObject? Find(SceneObject obj, string name, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        foreach (var child in obj.Transform.ChildList)
        {
            var found = Find(child.SceneObject, name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private sealed class Listeners
    {
        public Action? SceneChanged;
    }
}

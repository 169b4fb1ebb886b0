/*
 * Drives component lifecycles for the scene of the running host. Activation changes flow down the
 * hierarchy through Propagate, which awakens, enables or disables components. A component enabled
 * for the first time waits in PendingStart until RunPendingStarts calls its start hook and puts it
 * on the per-frame lists. Destroys are queued and carried out later by ProcessDestroys. Flags such
 * as IsAwake, IsRegistered and IsStarted are set before the matching hook runs, because hooks may
 * call back into this class.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Core.Scene;

/// <summary>
/// The live scene: root objects, the components whose hooks run each frame, and the queue of
/// deferred destroys. Main thread only.
/// </summary>
internal static class World
{
    /// <summary>
    /// Shared by all hosts, unlike the rest of the state, because a mask depends only on the
    /// component's type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookMask> _hookCache = new();

    internal static List<SceneObject> Roots => S.Roots;

    internal static HookList Updates => S.Updates;

    internal static HookList LateUpdates => S.LateUpdates;

    internal static HookList FixedUpdates => S.FixedUpdates;

    internal static HookList AppListeners => S.AppListeners;

    internal static List<Component> PendingStart => S.PendingStart;

    /// <summary>The running host's scene: a new host starts with an empty world.</summary>
    private static State S => HostState<State>.Value;

    /// <summary>
    /// Reflection runs on the first request for a type and later requests read the cache. A class
    /// overriding OnUpdate and OnApplicationQuit gets Update | Application.
    /// </summary>
    internal static HookMask HooksOf(Type type) => _hookCache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Component.OnUpdate)))
        {
            mask |= HookMask.Update;
        }
        if (Overrides(t, nameof(Component.OnLateUpdate)))
        {
            mask |= HookMask.LateUpdate;
        }
        if (Overrides(t, nameof(Component.OnFixedUpdate)))
        {
            mask |= HookMask.FixedUpdate;
        }
        // The three application hooks share one flag, so a component on AppListeners may override
        // just one of them.
        if (Overrides(t, nameof(Component.OnApplicationFocus), typeof(bool)) || Overrides(t, nameof(Component.OnApplicationPause), typeof(bool)) ||
            Overrides(t, nameof(Component.OnApplicationQuit)))
        {
            mask |= HookMask.Application;
        }
        return mask;
    });

    // By signature: a component may overload a hook's name (an OnUpdate(bool) of its own) without confusing the lookup.
    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // For a hook that is not overridden, the lookup finds the base declaration on Component.
        // An override inherited from an intermediate base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal static void AddRoot(SceneObject obj)
    {
        // Objects under construction are kept out until FinishConstruction adds them. The Contains
        // test makes repeated calls harmless.
        if (!obj.Constructing && obj.Transform.Parent == null && !Roots.Contains(obj))
        {
            Roots.Add(obj);
        }
    }

    internal static void RemoveRoot(SceneObject obj) => Roots.Remove(obj);

    internal static int RootIndex(SceneObject obj) => Roots.IndexOf(obj);

    internal static void SetRootIndex(SceneObject obj, int index)
    {
        if (Roots.Remove(obj))
        {
            // The clamp uses the count after removal, so the insert position is valid. With three
            // roots and index 5, two remain and the object goes in at 2, the end.
            Roots.Insert(Math.Clamp(index, 0, Roots.Count), obj);
        }
    }

    /// <summary>Ends construction of a cloned hierarchy, makes it a scene root when it has no parent, and runs the lifecycle it is due.</summary>
    internal static void FinishConstruction(SceneObject root)
    {
        ClearConstructing(root);
        // Before the lifecycle: an awake hook may already move the clone, and a root clone must be findable from it.
        AddRoot(root);
        RefreshActive(root);
    }

    private static void ClearConstructing(SceneObject obj)
    {
        obj.Constructing = false;
        // Resetting the cache makes RefreshActive see a change from inactive to active. A stale
        // true would make Propagate skip the awake and enable hooks.
        obj.ActiveInHierarchyCache = false;
        foreach (var child in obj.Transform.ChildList)
        {
            ClearConstructing(child.SceneObject);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs awake/enable/disable.</summary>
    internal static void RefreshActive(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        var parentActive = parent == null || parent.SceneObject.ActiveInHierarchy;
        Propagate(obj, parentActive);
    }

    /// <summary>
    /// Walks down only while the state changes: an object whose result stays the same ends the walk
    /// there, since nothing below it is affected.
    /// </summary>
    private static void Propagate(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        var now = parentActive && obj.ActiveSelf;
        var was = obj.ActiveInHierarchyCache;
        // Stored before any hook runs, so a hook that toggles this object again starts a nested
        // pass that compares against the new state.
        obj.ActiveInHierarchyCache = now;
        if (now != was)
        {
            // Snapshot: a hook may add components to this object. Rented, so toggling a pooled view allocates nothing.
            var count = obj.ComponentList.Count;
            // The rented array may be longer than requested, so the loop is bounded by count and
            // not by the array's length.
            var snapshot = ArrayPool<Component>.Shared.Rent(count);
            obj.ComponentList.CopyTo(snapshot);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var c = snapshot[i];
                    if (!now)
                    {
                        if (c.IsAwake && c.Enabled && !c.IsDestroyed)
                        {
                            Disable(c);
                        }
                        continue;
                    }
                    // An earlier hook in this loop may have deactivated the object again; the
                    // remaining components must then not be awakened or enabled.
                    if (!obj.ActiveInHierarchyCache)
                    {
                        break;
                    }
                    // Awaken enables the component itself when it is due, so only components that
                    // were already awake take the other branch.
                    if (!c.IsAwake)
                    {
                        Awaken(c);
                    }
                    else if (c.Enabled && !c.IsDestroyed)
                    {
                        Enable(c);
                    }
                }
            }
            finally
            {
                // Clearing keeps the shared pool from holding references to components after they
                // are destroyed.
                ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
            }
        }
        if (now != was)
        {
            var count = obj.Transform.ChildList.Count;
            var children = ArrayPool<Transform>.Shared.Rent(count);
            obj.Transform.ChildList.CopyTo(children);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    // Passes the cached state as it stands now, because the component hooks above
                    // may have changed it since it was computed.
                    Propagate(children[i].SceneObject, obj.ActiveInHierarchyCache);
                }
            }
            finally
            {
                ArrayPool<Transform>.Shared.Return(children, clearArray: true);
            }
        }
    }

    internal static void Awaken(Component c)
    {
        if (c.IsAwake || c.IsDestroyed)
        {
            return;
        }
        c.IsAwake = true;
        // Joined on awake and left only in FinishComponent, so disabling a component does not take
        // it off this list.
        if ((c.Hooks & HookMask.Application) != 0)
        {
            AppListeners.Add(c);
        }
        Invoke(c, static x => x.OnAwake(), "OnAwake");
        // Checked after OnAwake, which may have disabled or destroyed the component or deactivated
        // its object.
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    internal static void Enable(Component c)
    {
        if (c.IsRegistered)
        {
            return;
        }
        c.IsRegistered = true;
        c.SceneObject.MarkDrawChanged();
        // The first enable only queues the start; the per-frame lists follow after OnStart. A
        // component that has already started joins them at once below. Transforms are never
        // queued.
        if (!c.IsStarted && c is not Transform)
        {
            PendingStart.Add(c);
        }
        if (c.IsStarted)
        {
            Register(c);
        }
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// Leaves any PendingStart entry in place; RunPendingStarts skips it if the component is still
    /// disabled by then.
    /// </summary>
    internal static void Disable(Component c)
    {
        if (!c.IsRegistered)
        {
            return;
        }
        c.IsRegistered = false;
        c.SceneObject.MarkDrawChanged();
        Updates.Remove(c);
        LateUpdates.Remove(c);
        FixedUpdates.Remove(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    private static void Register(Component c)
    {
        if ((c.Hooks & HookMask.Update) != 0)
        {
            Updates.Add(c);
        }
        if ((c.Hooks & HookMask.LateUpdate) != 0)
        {
            LateUpdates.Add(c);
        }
        if ((c.Hooks & HookMask.FixedUpdate) != 0)
        {
            FixedUpdates.Add(c);
        }
    }

    /// <summary>Runs OnStart for components enabled since the last update phase.</summary>
    internal static void RunPendingStarts()
    {
        // Index loop: a start hook may enable more components, which start in this same pass.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            // The IsStarted test also covers a component listed twice, as happens when it is
            // enabled, disabled and enabled again before its start. One skipped for being disabled
            // is queued again by its next Enable.
            if (c.IsStarted || c.IsDestroyed || !c.IsRegistered)
            {
                continue;
            }
            c.IsStarted = true;
            Invoke(c, static x => x.OnStart(), "OnStart");
            // OnStart may have disabled or destroyed the component, which must then stay off the
            // per-frame lists. If OnStart throws, Invoke logs it and the component is still
            // registered.
            if (c.IsRegistered && !c.IsDestroyed)
            {
                Register(c);
            }
        }
        PendingStart.Clear();
    }

    /// <summary>
    /// The same object may be queued twice; DestroyNow ignores the second entry.
    /// </summary>
    internal static void QueueDestroy(SceneObject obj)
    {
        if (!obj.IsDestroyed)
        {
            S.DestroyQueue.Add(obj);
        }
    }

    internal static void QueueDestroy(Component c)
    {
        if (c is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object.");
        }
        if (!c.IsDestroyed && !c.DestroyQueued)
        {
            c.DestroyQueued = true;
            S.DestroyQueue.Add(c);
        }
    }

    /// <summary>Processes destroys requested so far; destroys requested by OnDestroy hooks run too.</summary>
    internal static void ProcessDestroys()
    {
        var queue = S.DestroyQueue;
        // Count is read again on each turn, so entries appended by hooks are handled in this same
        // pass.
        for (var i = 0; i < queue.Count; i++)
        {
            switch (queue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }
        queue.Clear();
    }

    /// <summary>Destroys at once (children first). Used by the frame's destroy pass and scene changes.</summary>
    internal static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        // Iterates over a copy because each child detaches itself from this object while it is
        // destroyed.
        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            DestroyNow(child.SceneObject);
        }
        var wasActive = obj.ActiveInHierarchy;
        // A separate pass, so the active components get OnDisable before the first OnDestroy on
        // this object runs.
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (c.IsAwake && wasActive && c.Enabled && !c.IsDestroyed)
            {
                Disable(c);
            }
        }
        foreach (var c in obj.ComponentList.ToArray())
        {
            FinishComponent(c);
        }
        obj.Transform.DetachFromParent();
        Roots.Remove(obj);
        obj.IsDestroyed = true;
        obj.ActiveInHierarchyCache = false;
    }

    private static void DestroyNow(Component c)
    {
        if (c.IsDestroyed || c.SceneObject.IsDestroyed)
        {
            return;
        }
        if (c.IsAwake && c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            Disable(c);
        }
        FinishComponent(c);
        // Done only when a single component is destroyed; destroying a whole object leaves its
        // component list filled.
        c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>
    /// Takes the component off the lists whether or not Disable ran before. One that never awoke
    /// gets no OnDestroy, and IsDestroyed becomes true only after the hook.
    /// </summary>
    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.IsRegistered = false;
        c.SceneObject.MarkDrawChanged();
        Updates.Remove(c);
        LateUpdates.Remove(c);
        FixedUpdates.Remove(c);
        AppListeners.Remove(c);
        if (c.IsAwake)
        {
            Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        }
        c.IsDestroyed = true;
    }

    /// <summary>
    /// A failing hook is logged and control returns normally, so callers carry on with their next
    /// step: a component whose OnAwake throws can still be enabled.
    /// </summary>
    internal static void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            // One broken component must not stop the frame for everyone else.
            Log.Error($"{name} of {c} failed: {e}");
        }
    }

    private sealed class State
    {
        public readonly List<SceneObject> Roots = [];
        public readonly HookList Updates = new();
        public readonly HookList LateUpdates = new();
        public readonly HookList FixedUpdates = new();
        public readonly HookList AppListeners = new();
        public readonly List<Component> PendingStart = [];
        /// <summary>
        /// Holds scene objects and components together, so destroys run in the order they were
        /// requested.
        /// </summary>
        public readonly List<object> DestroyQueue = [];
    }
}

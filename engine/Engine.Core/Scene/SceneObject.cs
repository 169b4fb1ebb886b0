namespace Engine.Core.Scene;

/// <summary>A node of the scene: a name, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private static int _nextId;

    internal readonly List<Component> ComponentList = [];
    private int _layer;
    private bool _activeSelf = true;
    internal bool ActiveInHierarchyCache = true;
    internal bool Constructing;
    private int _changedAt;
    private int _subtreeChangedAt;

    public SceneObject(string name = "SceneObject", bool withRectTransform = false)
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        Transform = withRectTransform ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        ComponentList.Add(Transform);
        World.AddRoot(this);
    }

    private SceneObject(string name, Transform transform)
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        Transform = transform;
        transform.SceneObject = this;
        ComponentList.Add(transform);
        Constructing = true;
    }

    /// <summary>A new UI object (with a rect transform) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, withRectTransform: true);
        if (parent != null)
        {
            // The constructor has already listed the object as a root, so SetParent also takes it
            // off that list; false keeps its local values.
            obj.Transform.SetParent(parent, false);
        }
        return obj;
    }

    public string Name { get; set; }

    /// <summary>Process-unique 32-bit identity.</summary>
    public int Id { get; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Render layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be in 0..31.");
            }
            if (_layer != value)
            {
                _layer = value;
                MarkDrawChanged();
            }
        }
    }

    /// <summary>Set on a root object to keep it when the scene changes.</summary>
    public bool SurvivesSceneChange { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>Free-form tag, e.g. for finding objects by role.</summary>
    public string Tag { get; set; } = "";

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The <see cref="DrawChanges"/> epoch of the latest change to this object itself (transform, activation, a component).</summary>
    public int DrawChangedAt => _changedAt;

    /// <summary>The epoch of the latest drawing change on this object or below it, up to the batch roots below it.</summary>
    public int SubtreeDrawChangedAt => _subtreeChangedAt;

    /// <summary>Set by the UI drawer on objects it draws as batches of their own: their changes stop there.</summary>
    public bool IsDrawBatchRoot { get; set; }

    /// <summary>
    /// Records that something drawn on this object changed, so the batch holding it is drawn again. Cheap to
    /// call often: the walk up stops at the first object already marked in this epoch.
    /// </summary>
    public void MarkDrawChanged()
    {
        _changedAt = DrawChanges.Epoch;
        MarkSubtreeDrawChanged();
    }

    /// <summary>
    /// Records a change below this object that leaves the object itself as it was (a child came or went), so the
    /// batches under it that draw on their own are not drawn again for it.
    /// </summary>
    public void MarkSubtreeDrawChanged()
    {
        var epoch = DrawChanges.Epoch;
        DrawChanges.LastMarkedAt = epoch;
        _subtreeChangedAt = epoch;
        if (IsDrawBatchRoot)
        {
            return;
        }
        // An ancestor marked in this epoch had its own ancestors marked then. Not so this object: it may have
        // moved under another parent since.
        for (var obj = Transform.Parent?.SceneObject; obj != null && obj._subtreeChangedAt != epoch; obj = obj.Transform.Parent?.SceneObject)
        {
            obj._subtreeChangedAt = epoch;
            if (obj.IsDrawBatchRoot)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Takes effect at once, including the hooks that World runs. Under an inactive parent only the
    /// object's own flag changes, and the hooks wait until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    /// <summary>
    /// Transforms are refused because the object received its own on construction.
    /// Activator.CreateInstance also throws when the type has no public parameterless constructor.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        }
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Shared end of both AddComponent methods. SceneObject and Hooks are set before Awaken because
    /// it reads both. On an inactive object the component only joins the list, and it awakens when
    /// World.Propagate first activates the object.
    /// </summary>
    private Component AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }
        component.SceneObject = this;
        component.Hooks = World.HooksOf(component.GetType());
        ComponentList.Add(component);
        if (!Constructing && ActiveInHierarchy)
        {
            World.Awaken(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole
    /// hierarchy into one.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The component on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                // Skips this object but keeps climbing: when the switched-off object sits halfway
                // up, ancestors above it can still be active.
                continue;
            }
            var found = obj.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject obj) => World.QueueDestroy(obj);

    public void Destroy() => World.QueueDestroy(this);

    /// <summary>
    /// Clones <paramref name="original"/> and its hierarchy, with each component's field values.
    /// References to objects and components inside the cloned hierarchy point to their clones.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate destroyed object '{original.Name}'.");
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(original, map);
        var cloneMap = new CloneMap(map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c && c is not Engine.Core.Scene.Transform)
            {
                CloneMapper.Remap(c, map);
                c.OnCloned((Component)pair.Key, cloneMap);
            }
        }
        clone.Transform.SetParent(parent, worldPositionStays);
        World.FinishConstruction(clone);
        return clone;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var obj = Instantiate(original.SceneObject, parent);
        // CloneTree copies components in list order, so the original's position leads to its copy;
        // index 0 gives the clone's transform.
        var index = original.SceneObject.ComponentList.IndexOf(original);
        return (T)obj.ComponentList[index];
    }

    /// <summary>
    /// Copies one object and, recursively, its children, recording each object, transform and
    /// component in the map. The copies stay marked Constructing, so the half-built tree stays out
    /// of the lifecycle.
    /// </summary>
    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var transform = source.Transform.CloneLocal();
        var clone = new SceneObject(source.Name, transform)
        {
            _layer = source._layer,
            _activeSelf = source._activeSelf,
            Tag = source.Tag,
        };
        map[source] = clone;
        map[source.Transform] = transform;
        for (var i = 1; i < source.ComponentList.Count; i++)
        {
            var original = source.ComponentList[i];
            if (original.IsDestroyed)
            {
                continue;
            }
            var copy = original.CloneShallow();
            copy.SceneObject = clone;
            clone.ComponentList.Add(copy);
            map[original] = copy;
        }
        foreach (var child in source.Transform.ChildList)
        {
            var childClone = CloneTree(child.SceneObject, map);
            // AttachTo makes the bare link without SetParent's checks, world-value conversion or
            // refresh, and appending keeps the children in their order.
            childClone.Transform.AttachTo(transform);
        }
        return clone;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

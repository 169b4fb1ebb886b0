namespace Engine.Core.Scene;

/// <summary>
/// Behaviour attached to a scene object. Hooks, in the order the host calls them:
/// <list type="number">
/// <item><see cref="OnAwake"/> once, when added to an object that is active in the hierarchy, or when its object first becomes active.</item>
/// <item><see cref="OnEnable"/> after awake and each time the component becomes enabled and active.</item>
/// <item><see cref="OnStart"/> once, in the update phase of the frame before its first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnFixedUpdate"/> per fixed-rate tick, <see cref="OnUpdate"/> per frame, <see cref="OnLateUpdate"/> after every update of the frame.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it (or its object) was destroyed, if it was awake.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool IsAwake;
    internal bool IsStarted;
    internal bool IsRegistered;
    internal bool DestroyQueued;
    internal HookMask Hooks;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>True once the component or its object has been destroyed; such a component reads as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>Whether the component wants its hooks; the transform is always enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform)
            {
                return;
            }
            _enabled = value;
            MarkDrawChanged();
            if (IsAwake && !IsDestroyed && SceneObject.ActiveInHierarchy)
            {
                if (value)
                {
                    World.Enable(this);
                }
                else
                {
                    World.Disable(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Sets a field that changes what this component draws and, when the value differs, marks the drawing stale.
    /// Every property a graphic's drawing reads goes through this (or <see cref="MarkDrawChanged"/>): a canvas
    /// whose objects report no change reuses its draw list from the frame before.
    /// </summary>
    protected bool SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }
        field = value;
        MarkDrawChanged();
        return true;
    }

    /// <summary>Marks what this component draws as changed; see <see cref="SetDrawn{T}"/>.</summary>
    protected void MarkDrawChanged() => SceneObject?.MarkDrawChanged();

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component component) => World.QueueDestroy(component);

    protected internal virtual void OnAwake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on a clone made by <see cref="SceneObject.Instantiate"/> after its fields were copied from
    /// <paramref name="source"/> and references inside the cloned hierarchy were remapped.
    /// Override to reset run-time state that must not be shared with the original, or to remap
    /// references held inside nested data through <paramref name="map"/>.
    /// </summary>
    protected internal virtual void OnCloned(Component source, CloneMap map)
    {
    }

    internal Component CloneShallow()
    {
        var clone = (Component)MemberwiseClone();
        clone.IsAwake = false;
        clone.IsStarted = false;
        clone.IsRegistered = false;
        clone.DestroyQueued = false;
        clone.IsDestroyed = false;
        return clone;
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}

using Engine.Core.Loop;

namespace Engine.Framework.Singletons;

/// <summary>
/// Base of a host singleton with a static accessor: <c>PatchManager.Instance</c>. The instance is
/// published by the constructor, for the running <see cref="GameHost"/> only, and released by
/// <see cref="DestroyInstance"/>, which the host also does after the singleton's destroy hook.
/// </summary>
public abstract class SingletonInstance<T> : ISingletonInstance where T : class, ISingleton
{
    protected SingletonInstance()
    {
        HostState<Published>.Value.Instance =
            this as T ?? throw new InvalidOperationException(GetType().Name + " must derive from SingletonInstance<" + GetType().Name + ">.");
    }

    public static T Instance => HostState<Published>.Existing?.Instance ?? throw new InvalidOperationException(typeof(T).Name + " is not created.");

    public static bool HasInstance => HostState<Published>.Existing?.Instance != null;

    /// <summary>Releases the static accessor if it still points at this instance.</summary>
    protected void DestroyInstance()
    {
        if (HostState<Published>.Existing is { } published && ReferenceEquals(published.Instance, this))
        {
            published.Instance = null;
        }
    }

    void ISingletonInstance.Release() => DestroyInstance();

    private sealed class Published
    {
        public T? Instance;
    }
}

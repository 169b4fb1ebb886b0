namespace Engine.Framework;

/// <summary>
/// Base of a host singleton with a static accessor: <c>PatchManager.Instance</c>. The instance is
/// published by the constructor and released by <see cref="DestroyInstance"/>, which the host also
/// does after the singleton's destroy hook.
/// </summary>
public abstract class SingletonInstance<T> : ISingletonInstance where T : class, ISingleton
{
    private static T? _instance;

    protected SingletonInstance()
    {
        _instance = this as T ?? throw new InvalidOperationException(GetType().Name + " must derive from SingletonInstance<" + GetType().Name + ">.");
    }

    public static T Instance => _instance ?? throw new InvalidOperationException(typeof(T).Name + " is not created.");

    public static bool HasInstance => _instance != null;

    /// <summary>Releases the static accessor if it still points at this instance.</summary>
    protected void DestroyInstance()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    void ISingletonInstance.Release() => DestroyInstance();
}

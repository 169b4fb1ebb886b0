using System.Reflection;

namespace Game.BaseSystem;

/// <summary>
/// The window classes the window manager can open. A class is read once, when it is registered
/// (explicitly, by its assembly, or on its first open); lookups afterwards are a dictionary hit.
/// </summary>
public static class WindowClassRegistry
{
    private static readonly Dictionary<Type, WindowClass> _byType = [];
    private static readonly Dictionary<string, WindowClass> _byName = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> with a factory that needs no reflection.</summary>
    public static WindowClass Register<T>() where T : UIWindow, new() => Cache<T>.Class;

    /// <summary>Registers a class by descriptor; a class that is not a concrete window class registers without a factory.</summary>
    public static WindowClass Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_byType.TryGetValue(type, out var known))
        {
            return known;
        }
        return Add(new WindowClass(type, ReflectedFactory(type)));
    }

    /// <summary>Registers every class of <paramref name="assembly"/> that carries a <see cref="WindowAttribute"/>; returns how many.</summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var count = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsClass && type.IsDefined(typeof(WindowAttribute), inherit: false))
            {
                Register(type);
                count++;
            }
        }
        return count;
    }

    /// <summary>The registered class of that full name, or none.</summary>
    public static WindowClass? Find(string fullName) => _byName.GetValueOrDefault(fullName);

    public static WindowClass Get<T>() where T : UIWindow, new() => Cache<T>.Class;

    public static WindowClass Get(Type type) => Register(type);

    private static WindowClass Add(WindowClass windowClass)
    {
        if (_byType.TryGetValue(windowClass.Type, out var known))
        {
            return known;
        }
        _byType.Add(windowClass.Type, windowClass);
        // A class reloaded from a newer module replaces the name's older entry.
        _byName[windowClass.FullName] = windowClass;
        return windowClass;
    }

    private static Func<UIWindow>? ReflectedFactory(Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters || !typeof(UIWindow).IsAssignableFrom(type))
        {
            return null;
        }
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor == null)
        {
            return null;
        }
        return () => (UIWindow)constructor.Invoke(null);
    }

    private static class Cache<T> where T : UIWindow, new()
    {
        public static readonly WindowClass Class = Add(new WindowClass(typeof(T), static () => new T()));
    }
}

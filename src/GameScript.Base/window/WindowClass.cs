using System.Reflection;

namespace Game.BaseSystem;

/// <summary>
/// A window class as the window manager knows it: its identity (the full class name), its
/// <see cref="WindowAttribute"/> and a factory for instances without arguments.
/// </summary>
public sealed class WindowClass
{
    private readonly Func<UIWindow>? _factory;

    internal WindowClass(Type type, Func<UIWindow>? factory)
    {
        Type = type;
        FullName = type.FullName ?? type.Name;
        Attribute = type.GetCustomAttribute<WindowAttribute>(inherit: false);
        _factory = factory;
    }

    public Type Type { get; }

    public string FullName { get; }

    /// <summary>None when the class carries no attribute; such a class cannot be opened.</summary>
    public WindowAttribute? Attribute { get; }

    /// <summary>False when the class is not a concrete window class with a constructor without arguments.</summary>
    public bool CanCreate => _factory != null;

    /// <summary>A new instance, or none when the class cannot be created as a window.</summary>
    public UIWindow? CreateInstance() => _factory?.Invoke();
}

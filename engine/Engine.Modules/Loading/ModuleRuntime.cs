using System.Reflection;

namespace Engine.Modules.Loading;

/// <summary>Loads managed modules from bytes at run time and finds and invokes their entries.</summary>
public static class ModuleRuntime
{
    /// <summary>
    /// Loads a module image into its own collectible context, with its portable debug symbols when given, so
    /// the stack traces of its failures name source files and lines.
    /// Throws <see cref="BadImageFormatException"/> when the bytes are not a loadable module; symbols that are not
    /// symbols only leave the traces without lines.
    /// </summary>
    public static Assembly Load(byte[] image, string contextName, byte[]? symbols = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        var context = new ModuleLoadContext(contextName);
        try
        {
            using var stream = new MemoryStream(image, writable: false);
            using var symbolStream = symbols == null ? null : new MemoryStream(symbols, writable: false);
            return context.LoadFromStream(stream, symbolStream);
        }
        catch (BadImageFormatException)
        {
            context.Unload();
            throw;
        }
    }

    /// <summary>The type of that full name (namespace.Name, nested as Outer+Inner) defined in the module, or null.</summary>
    public static Type? FindType(Assembly module, string fullName) => module.GetType(fullName, throwOnError: false);

    /// <summary>The public or non-public static method of that name, or null.</summary>
    public static MethodInfo? FindStaticMethod(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);

    /// <summary>Invokes a static method without arguments; an exception it throws reaches the caller unwrapped.</summary>
    public static object? Invoke(MethodInfo method) =>
        method.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
}

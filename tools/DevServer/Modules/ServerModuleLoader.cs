using System.Reflection;
using DevServer.Abstractions;

namespace DevServer.Modules;

/// <summary>Loads a server module assembly, with its own dependencies, and lets its <see cref="IServerModule"/> register.</summary>
public static class ServerModuleLoader
{
    /// <summary>The module's handlers; a module that cannot be loaded or set up is an <see cref="InvalidDataException"/> saying why.</summary>
    public static ServerModuleHandlers Load(string path, IReadOnlySet<string> reservedSwitches)
    {
        Assembly assembly;
        try
        {
            assembly = new ServerModuleLoadContext(path).LoadFromAssemblyPath(path);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException)
        {
            throw new InvalidDataException($"server module {path} cannot be loaded: {e.Message}", e);
        }
        var types = ModuleTypes(assembly, path);
        if (types.Length != 1)
        {
            throw new InvalidDataException(types.Length == 0
                ? $"server module {path} has no public class implementing {nameof(IServerModule)}"
                : $"server module {path} has several classes implementing {nameof(IServerModule)}: {string.Join(", ", types.Select(t => t.FullName))}");
        }
        var handlers = new ServerModuleHandlers(reservedSwitches);
        try
        {
            var module = (IServerModule)Activator.CreateInstance(types[0])!;
            module.Configure(handlers);
        }
        catch (Exception e)
        {
            // Whatever the module's own code throws while it registers: the server cannot start without it.
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            throw new InvalidDataException($"server module {types[0].FullName} cannot be set up: {cause.Message}", e);
        }
        return handlers;
    }

    private static Type[] ModuleTypes(Assembly assembly, string path)
    {
        try
        {
            return [.. assembly.GetExportedTypes().Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IServerModule).IsAssignableFrom(t))];
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or FileNotFoundException or FileLoadException)
        {
            throw new InvalidDataException($"server module {path} cannot be loaded: {e.Message}", e);
        }
    }
}

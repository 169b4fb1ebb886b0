using System.Reflection;
using System.Runtime.Loader;

namespace DevServer.Modules;

/// <summary>
/// A server module's own load context: its dependencies come from its folder (as its .deps.json names them), except
/// the assemblies the DevServer itself carries, which stay shared so the module and the server agree on their types
/// (the module contract, the protobuf runtime).
/// </summary>
public sealed class ServerModuleLoadContext : AssemblyLoadContext
{
    private static readonly HashSet<string> _hostAssemblies = HostAssemblies();
    private readonly AssemblyDependencyResolver _resolver;

    public ServerModuleLoadContext(string modulePath)
        : base($"ServerModule:{Path.GetFileName(modulePath)}") => _resolver = new AssemblyDependencyResolver(modulePath);

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name is { } name && _hostAssemblies.Contains(name))
        {
            return null;
        }
        return _resolver.ResolveAssemblyToPath(assemblyName) is { } path ? LoadFromAssemblyPath(path) : null;
    }

    protected override IntPtr LoadUnmanagedDll(string unmanagedDllName)
        => _resolver.ResolveUnmanagedDllToPath(unmanagedDllName) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;

    private static HashSet<string> HostAssemblies()
    {
        var list = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "";
        return new HashSet<string>(list.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFileNameWithoutExtension)!, StringComparer.OrdinalIgnoreCase);
    }
}

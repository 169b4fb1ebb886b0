using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Modules.Metadata;

/// <summary>
/// Supplementary metadata for the ahead-of-time modules of the application: each image is checked
/// against the module of its name that the application runs, and registered once.
/// </summary>
public static class SupplementaryMetadata
{
    private static readonly object _gate = new();
    private static readonly Dictionary<string, Guid> _registered = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Checks <paramref name="image"/> against the running module of the same name and registers it.</summary>
    public static MetadataLoadResult Load(byte[] image, MetadataImageMode mode)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!Enum.IsDefined(mode))
        {
            return MetadataLoadResult.INVALID_HOMOLOGOUS_MODE;
        }
        var read = MetadataImage.TryRead(image, out var parsed);
        if (parsed == null)
        {
            return read;
        }
        if (IsLoadedAtRunTime(parsed.Name))
        {
            return MetadataLoadResult.HOMOLOGOUS_ONLY_SUPPORT_AOT_ASSEMBLY;
        }
        var module = FindAheadOfTimeModule(parsed.Name);
        if (module == null)
        {
            return MetadataLoadResult.AOT_ASSEMBLY_NOT_FIND;
        }
        lock (_gate)
        {
            if (_registered.ContainsKey(parsed.Name))
            {
                return MetadataLoadResult.HOMOLOGOUS_ASSEMBLY_HAS_LOADED;
            }
            if (!Matches(parsed, module, mode))
            {
                return MetadataLoadResult.BAD_IMAGE;
            }
            _registered.Add(parsed.Name, parsed.ModuleVersionId);
        }
        return MetadataLoadResult.OK;
    }

    /// <summary>Whether metadata for the module of that simple name has been registered.</summary>
    public static bool IsRegistered(string moduleName)
    {
        lock (_gate)
        {
            return _registered.ContainsKey(moduleName);
        }
    }

    private static bool Matches(MetadataImage image, Assembly module, MetadataImageMode mode)
    {
        if (image.ModuleVersionId == module.ManifestModule.ModuleVersionId)
        {
            return true;
        }
        if (mode == MetadataImageMode.Consistent)
        {
            return false;
        }
        // Another build of the module still serves when it defines everything the running one exposes.
        foreach (var type in module.GetExportedTypes())
        {
            if (type.Assembly == module && !image.TypeNames.Contains(type.FullName ?? type.Name))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsLoadedAtRunTime(string name)
    {
        foreach (var context in AssemblyLoadContext.All)
        {
            if (context == AssemblyLoadContext.Default)
            {
                continue;
            }
            foreach (var assembly in context.Assemblies)
            {
                if (HasName(assembly, name))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The module of the application (its default load context) with that name, loading it if it ships but is not loaded yet.</summary>
    private static Assembly? FindAheadOfTimeModule(string name)
    {
        foreach (var assembly in AssemblyLoadContext.Default.Assemblies)
        {
            if (HasName(assembly, name))
            {
                return assembly;
            }
        }
        try
        {
            return AssemblyLoadContext.Default.LoadFromAssemblyName(new AssemblyName(name));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static bool HasName(Assembly assembly, string name) =>
        string.Equals(assembly.GetName().Name, name, StringComparison.OrdinalIgnoreCase);
}

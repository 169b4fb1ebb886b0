using System.Reflection;
using System.Runtime.Loader;

namespace Engine.Modules.Loading;

/// <summary>
/// A collectible context for one module loaded from bytes. It resolves nothing itself, so the base
/// layer and the engine come from the default context and the module shares their types and statics.
/// </summary>
internal sealed class ModuleLoadContext : AssemblyLoadContext
{
    public ModuleLoadContext(string name)
        : base(name, isCollectible: true)
    {
    }

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}

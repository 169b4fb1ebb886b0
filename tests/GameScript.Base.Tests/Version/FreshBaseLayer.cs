using System.Reflection;
using System.Runtime.Loader;
using Engine.Core;
using TestSupport;

namespace GameScript.Base.Tests.Version;

/// <summary>
/// A fresh copy of the base layer in its own load context, so each case starts from process-start state
/// (the version record loads once and the decision's flags are never reset). The engine stays shared,
/// so the log capture and the asset folder setting reach the copy.
/// </summary>
internal sealed class FreshBaseLayer : IDisposable
{
    private readonly AssemblyLoadContext _context = new("fresh-base-layer", isCollectible: true);
    private readonly Assembly _assembly;
    private readonly string _previousAssets = Application.StreamingAssetsPath;

    public FreshBaseLayer(TempDir assets)
    {
        Application.StreamingAssetsPath = assets.Path;
        _assembly = _context.LoadFromAssemblyPath(typeof(Game.VersionManager).Assembly.Location);
    }

    public object? Call(string type, string method, params object?[] args) =>
        Type(type).GetMethod(method, BindingFlags.Public | BindingFlags.Static)!
            .Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);

    public object? Get(string type, string member) => Type(type).GetProperty(member, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

    public T Field<T>(object record, string field) => (T)record.GetType().GetField(field)!.GetValue(record)!;

    public string Call(string type, string method) => Call(type, method, [])?.ToString() ?? "";

    public Type NestedType(string type, string nested) => Type(type).GetNestedType(nested)!;

    public void Dispose()
    {
        Application.StreamingAssetsPath = _previousAssets;
        _context.Unload();
    }

    private Type Type(string name) => _assembly.GetType(name, throwOnError: true)!;
}

using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Engine.Core.Diagnostics;

namespace TestSupport;

/// <summary>Real module images built in the test: emitted assemblies saved to bytes.</summary>
public static class ModuleImages
{
    /// <summary>An assembly of that name defining empty public types of the given full names (nested as Outer+Inner).</summary>
    public static byte[] WithTypes(string assemblyName, IEnumerable<string> typeNames)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        var defined = new Dictionary<string, TypeBuilder>(StringComparer.Ordinal);
        foreach (var name in typeNames.OrderBy(n => n.Count(c => c == '+')))
        {
            var plus = name.LastIndexOf('+');
            defined[name] = plus < 0
                ? module.DefineType(name, TypeAttributes.Public | TypeAttributes.Class)
                : defined[name[..plus]].DefineNestedType(name[(plus + 1)..], TypeAttributes.NestedPublic | TypeAttributes.Class);
        }
        foreach (var type in defined.Values)
        {
            type.CreateType();
        }
        return Save(builder);
    }

    /// <summary>An assembly with a public static class <paramref name="typeName"/> whose static Run() logs <paramref name="logText"/>.</summary>
    public static byte[] WithEntry(string assemblyName, string typeName, string logText)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
        var run = type.DefineMethod("Run", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
        var il = run.GetILGenerator();
        il.Emit(OpCodes.Ldstr, logText);
        il.Emit(OpCodes.Call, typeof(Log).GetMethod(nameof(Log.Info), [typeof(string)])!);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        return Save(builder);
    }

    /// <summary>
    /// An assembly with a public static class <paramref name="typeName"/> whose static Run() throws an
    /// InvalidOperationException of <paramref name="message"/>, and its portable symbols, which place the throw at
    /// <paramref name="line"/> of <paramref name="sourcePath"/>.
    /// </summary>
    public static (byte[] Image, byte[] Symbols) WithThrowingEntry(string assemblyName, string typeName, string message, string sourcePath, int line)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(assemblyName);
        var document = module.DefineDocument(sourcePath);
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed | TypeAttributes.Class);
        var run = type.DefineMethod("Run", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
        var il = run.GetILGenerator();
        il.MarkSequencePoint(document, line, 9, line, 9 + message.Length);
        il.Emit(OpCodes.Ldstr, message);
        il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
        il.Emit(OpCodes.Throw);
        type.CreateType();

        var metadata = builder.GenerateMetadata(out var ilStream, out var fieldData, out var pdbMetadata);
        var pdb = new PortablePdbBuilder(pdbMetadata, metadata.GetRowCounts(), default);
        var pdbBlob = new BlobBuilder();
        var pdbId = pdb.Serialize(pdbBlob);
        var debugDirectory = new DebugDirectoryBuilder();
        debugDirectory.AddCodeViewEntry(assemblyName + ".pdb", pdbId, pdb.FormatVersion);
        var pe = new ManagedPEBuilder(PEHeaderBuilder.CreateLibraryHeader(), new MetadataRootBuilder(metadata), ilStream, fieldData, debugDirectoryBuilder: debugDirectory);
        var peBlob = new BlobBuilder();
        pe.Serialize(peBlob);
        return (peBlob.ToArray(), pdbBlob.ToArray());
    }

    /// <summary>The same image with the IL-only flag cleared, as a mixed native/managed module would carry.</summary>
    public static byte[] WithoutIlOnlyFlag(byte[] image)
    {
        var copy = (byte[])image.Clone();
        using var pe = new PEReader(new MemoryStream(image));
        // COR header: cb (4), runtime version (2 + 2), metadata directory (8), then the flags.
        var flagsOffset = pe.PEHeaders.CorHeaderStartOffset + 16;
        var flags = BitConverter.ToInt32(copy, flagsOffset) & ~(int)CorFlags.ILOnly;
        BitConverter.GetBytes(flags).CopyTo(copy, flagsOffset);
        return copy;
    }

    private static byte[] Save(PersistedAssemblyBuilder builder)
    {
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}

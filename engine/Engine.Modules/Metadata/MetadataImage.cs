using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Engine.Modules.Metadata;

/// <summary>What a module image says about itself: its name, build id and the types it defines.</summary>
internal sealed class MetadataImage
{
    private static readonly byte[] _metadataSignature = "BSJB"u8.ToArray();
    private static readonly byte[] _nativeSymbolsSignature = Encoding.ASCII.GetBytes("Microsoft C/C++ MSF 7.00\r\n");

    private MetadataImage(string name, Guid moduleVersionId, HashSet<string> typeNames)
    {
        Name = name;
        ModuleVersionId = moduleVersionId;
        TypeNames = typeNames;
    }

    public string Name { get; }

    public Guid ModuleVersionId { get; }

    /// <summary>Full names of every type defined in the image, nested types as Outer+Inner.</summary>
    public HashSet<string> TypeNames { get; }

    /// <summary>Reads an image; any result other than <see cref="MetadataLoadResult.OK"/> leaves <paramref name="image"/> null.</summary>
    public static MetadataLoadResult TryRead(byte[] bytes, out MetadataImage? image)
    {
        image = null;
        if (bytes.AsSpan().StartsWith(_nativeSymbolsSignature))
        {
            return MetadataLoadResult.PDB_BAD_FILE;
        }
        // These bytes start a bare metadata blob with no PE wrapper, so the input is refused
        // either way; the check only picks which result the caller sees.
        if (bytes.AsSpan().StartsWith(_metadataSignature))
        {
            return IsPortableSymbols(bytes) ? MetadataLoadResult.PDB_BAD_FILE : MetadataLoadResult.BAD_IMAGE;
        }
        try
        {
            using var pe = new PEReader(ImmutableArray.Create(bytes));
            if (!pe.HasMetadata || pe.PEHeaders.CorHeader == null)
            {
                return MetadataLoadResult.BAD_IMAGE;
            }
            // Precompiled (ready-to-run) images clear the IL-only flag too, but carry a native header.
            var cor = pe.PEHeaders.CorHeader;
            if ((cor.Flags & CorFlags.ILOnly) == 0 && cor.ManagedNativeHeaderDirectory.Size == 0)
            {
                return MetadataLoadResult.NOT_IMPLEMENT;
            }
            var reader = pe.GetMetadataReader();
            // GetAssemblyDefinition throws InvalidOperationException without a manifest, which the
            // catch below does not cover, so this test must come first.
            if (!reader.IsAssembly)
            {
                return MetadataLoadResult.NOT_IMPLEMENT;
            }
            var name = reader.GetString(reader.GetAssemblyDefinition().Name);
            var mvid = reader.GetGuid(reader.GetModuleDefinition().Mvid);
            // Assigned last, so a BadImageFormatException during any of the reads leaves image
            // null, which Load relies on to detect failure.
            image = new MetadataImage(name, mvid, ReadTypeNames(reader));
            return MetadataLoadResult.OK;
        }
        catch (BadImageFormatException)
        {
            return MetadataLoadResult.BAD_IMAGE;
        }
    }

    private static bool IsPortableSymbols(byte[] bytes)
    {
        try
        {
            using var provider = MetadataReaderProvider.FromMetadataImage(ImmutableArray.Create(bytes));
            // Only a portable symbols blob carries the debug header; other metadata yields null
            // here.
            return provider.GetMetadataReader().DebugMetadataHeader != null;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    private static HashSet<string> ReadTypeNames(MetadataReader reader)
    {
        // Case-sensitive, unlike the module name comparison in SupplementaryMetadata. Non-public
        // types are included too.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            names.Add(FullName(reader, reader.GetTypeDefinition(handle)));
        }
        return names;
    }

    /// <summary>
    /// Must produce the form of Type.FullName, because Matches looks running types up by it.
    /// </summary>
    private static string FullName(MetadataReader reader, TypeDefinition type)
    {
        var name = reader.GetString(type.Name);
        var declaring = type.GetDeclaringType();
        // Only the outermost type supplies the namespace: Inner within Outer in A.B recurses once
        // and gives A.B.Outer+Inner.
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        }
        var ns = reader.GetString(type.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }
}

using Engine.Assets.Package;

namespace Engine.Assets.Decoding;

/// <summary>What a decoder gets: the asset's bytes and a way to read other entries beside it (an atlas's texture).</summary>
public sealed class AssetSource
{
    private readonly Func<string, ReadOnlyMemory<byte>> _readCompanion;

    internal AssetSource(ResourcePackage package, string location, string entryName, ReadOnlyMemory<byte> data, Func<string, ReadOnlyMemory<byte>> readCompanion)
    {
        Package = package;
        Location = location;
        EntryName = entryName;
        Data = data;
        _readCompanion = readCompanion;
    }

    /// <summary>The package the asset loads from; assets it names (a view's sprites) load from there too.</summary>
    public ResourcePackage Package { get; }

    public string Location { get; }

    /// <summary>Entry name in the bundle, a '/'-separated path under the content folder.</summary>
    public string EntryName { get; }

    public ReadOnlyMemory<byte> Data { get; }

    public string Extension => Path.GetExtension(EntryName).TrimStart('.').ToLowerInvariant();

    /// <summary>Reads an entry named relative to this one's folder; throws <see cref="InvalidDataException"/> when absent.</summary>
    public ReadOnlyMemory<byte> ReadCompanion(string relativeName) => _readCompanion(CompanionEntryName(EntryName, relativeName));

    /// <summary>The entry name of <paramref name="relativeName"/> beside <paramref name="entryName"/>; no "..", no rooted paths.</summary>
    public static string CompanionEntryName(string entryName, string relativeName)
    {
        if (string.IsNullOrEmpty(relativeName) || relativeName.Contains('\\') || relativeName.StartsWith('/')
            || relativeName.Split('/').Any(p => p is "" or "." or ".."))
        {
            throw new InvalidDataException($"Refused companion name '{relativeName}' of '{entryName}'.");
        }
        var slash = entryName.LastIndexOf('/');
        return slash < 0 ? relativeName : entryName[..(slash + 1)] + relativeName;
    }
}

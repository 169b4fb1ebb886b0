/*
 * Reads pack.json and rejects a bad description before any content is scanned. Load parses the
 * file, then checks the package name, each group by itself and finally the links between groups.
 * Callers such as EditorSimulateBuilder therefore get group names that are unique and unreserved,
 * with known types and existing dependencies.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Assets.Decoding;
using Engine.Assets.Manifest;

namespace Engine.Assets.Authoring;

/// <summary>The checked-in description of a package ("pack.json" in the content folder).</summary>
public sealed class PackDescription
{
    public const string FILE_NAME = "pack.json";

    /// <summary>
    /// Comments and trailing commas are accepted, property names match in any case, and LoadMethod
    /// may be written by name.
    /// </summary>
    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter<LoadMethod>() },
    };

    /// <summary>
    /// Stays in force when the file leaves Package out, so such a file describes "DefaultPackage".
    /// </summary>
    public string Package { get; set; } = "DefaultPackage";

    public List<PackGroup> Groups { get; set; } = [];

    /// <summary>Fields written into "rconfig.json" beside the package (the build adds ResVer).</summary>
    public Dictionary<string, JsonElement> RemoteConfig { get; set; } = [];

    public static PackDescription Load(string contentRoot)
    {
        if (!Directory.Exists(contentRoot))
        {
            throw new DirectoryNotFoundException($"Content folder {contentRoot} does not exist.");
        }
        var path = Path.Combine(contentRoot, FILE_NAME);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"No {FILE_NAME} in content folder {contentRoot}.", path);
        }
        PackDescription? d;
        try
        {
            // The JSON parser rejects a leading byte order mark, so it is skipped first.
            d = JsonSerializer.Deserialize<PackDescription>(Engine.Core.Text.Utf8Text.SkipBom(File.ReadAllBytes(path)), _options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not valid: {e.Message}", e);
        }
        // A file holding just the JSON literal null parses without an exception and gives null
        // here.
        if (d == null || !PackageFiles.IsSafeFileName(d.Package))
        {
            throw new InvalidDataException($"{path} names no valid package.");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in d.Groups)
        {
            // Add both tests for a repeat and records the name for the dependency check below. The
            // comparison is ordinal, so "Views" and "views" count as two names. The generated
            // bundle's name is reserved because the build adds its own assets under it.
            if (!PackageFiles.IsSafeFileName(g.Name) || !names.Add(g.Name) || g.Name == GeneratedContent.BUNDLE_NAME)
            {
                throw new InvalidDataException($"{path}: group name '{g.Name}' is missing, not a plain name, used twice, or reserved.");
            }
            if (g.Packing is not ("Together" or "Separate"))
            {
                throw new InvalidDataException($"{path}: group '{g.Name}' has Packing '{g.Packing}' (Together or Separate).");
            }
            if (!AssetDecoders.KnownTypes.Contains(g.Type))
            {
                throw new InvalidDataException($"{path}: group '{g.Name}' has unknown type '{g.Type}'.");
            }
            // Looks for ".." anywhere in the text, so a folder named "a..b" is refused too.
            if (g.Folder.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(g.Folder))
            {
                throw new InvalidDataException($"{path}: group '{g.Name}' folder '{g.Folder}' must stay inside the content folder.");
            }
        }
        // Runs as a second pass because a group may depend on one listed after it, whose name is
        // known only once all are collected.
        foreach (var g in d.Groups)
        {
            foreach (var dep in g.DependsOn)
            {
                if (!names.Contains(dep))
                {
                    throw new InvalidDataException($"{path}: group '{g.Name}' depends on unknown group '{dep}'.");
                }
            }
        }
        return d;
    }
}

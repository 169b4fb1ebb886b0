/*
 * Turns a PackageManifest into indented JSON bytes and back, with one set of rules guarding both
 * directions. ReadFile checks the file's length and hands its bytes to Deserialize, which bounds,
 * parses and then runs Validate; Serialize runs Validate before it writes. Validate stops at the
 * first failed Check, and Deserialize wraps that error, like a parse error, with the name of the
 * source.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Assets.Manifest;

/// <summary>Reads and writes manifests as JSON; everything read is validated, and a bad manifest is an <see cref="InvalidDataException"/>.</summary>
public static class ManifestSerializer
{
    public const int MAX_MANIFEST_BYTES = 64 * 1024 * 1024;
    public const int MAX_BUNDLES = 100_000;
    public const int MAX_ASSETS = 1_000_000;
    public const int MAX_DEPENDENCIES = 1_000;
    public const long MAX_BUNDLE_SIZE = int.MaxValue;
    public const int MAX_LOCATION_LENGTH = 512;

    private static readonly JsonSerializerOptions _options = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter<LoadMethod>() },
        MaxDepth = 16,
    };

    public static byte[] Serialize(PackageManifest manifest)
    {
        Validate(manifest);
        return JsonSerializer.SerializeToUtf8Bytes(manifest, _options);
    }

    public static PackageManifest Deserialize(ReadOnlySpan<byte> json, string source)
    {
        if (json.Length > MAX_MANIFEST_BYTES)
        {
            throw new InvalidDataException($"Manifest {source} is {json.Length} bytes, more than the limit of {MAX_MANIFEST_BYTES}.");
        }
        PackageManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<PackageManifest>(Engine.Core.Text.Utf8Text.SkipBom(json), _options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Manifest {source} is corrupt or truncated: {e.Message}", e);
        }
        // The JSON text "null" parses without an exception to a null object, so it needs its own
        // test.
        if (manifest == null)
        {
            throw new InvalidDataException($"Manifest {source} is empty.");
        }
        try
        {
            Validate(manifest);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Manifest {source} is invalid: {e.Message}", e);
        }
        return manifest;
    }

    public static PackageManifest ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"Manifest not found: {path}", path);
        }
        // Tested on the length alone, so an oversized file is refused before its bytes are read
        // into memory.
        if (info.Length > MAX_MANIFEST_BYTES)
        {
            throw new InvalidDataException($"Manifest {path} is {info.Length} bytes, more than the limit of {MAX_MANIFEST_BYTES}.");
        }
        return Deserialize(File.ReadAllBytes(path), path);
    }

    /// <summary>Checks names, bounds and references; throws <see cref="InvalidDataException"/> naming the first fault.</summary>
    public static void Validate(PackageManifest m)
    {
        // A file that leaves the property out keeps the initializer's value 1 and passes; a lower
        // or higher number is refused.
        Check(m.FormatVersion == PackageManifest.FORMAT_VERSION, $"format version {m.FormatVersion} is not {PackageManifest.FORMAT_VERSION}");
        Check(PackageFiles.IsSafeFileName(m.PackageName), $"package name '{m.PackageName}' is not a plain name");
        Check(PackageFiles.IsSafeFileName(m.PackageVersion), $"package version '{m.PackageVersion}' is not a plain name");
        // An explicit null in the JSON replaces the empty-list initializers, so this must come
        // before the counts are read.
        Check(m.Bundles != null && m.Assets != null, "bundle or asset list missing");
        Check(m.Bundles!.Count <= MAX_BUNDLES, $"{m.Bundles.Count} bundles, more than {MAX_BUNDLES}");
        Check(m.Assets!.Count <= MAX_ASSETS, $"{m.Assets.Count} assets, more than {MAX_ASSETS}");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in m.Bundles)
        {
            Check(b != null, "null bundle entry");
            Check(!string.IsNullOrEmpty(b!.Name) && b.Name.Length <= MAX_LOCATION_LENGTH, "bundle without a name");
            // Ordinal, so "ui" and "UI" are two bundles. PackageManifest builds its lookup with
            // the same comparer, and ToDictionary would throw on a duplicate.
            Check(names.Add(b.Name), $"bundle '{b.Name}' listed twice");
            Check(PackageFiles.IsSafeFileName(b.FileName),
                $"bundle '{b.Name}' has file name '{b.FileName}', which would leave the cache or built-in folder");
            Check(b.Size >= 0 && b.Size <= MAX_BUNDLE_SIZE, $"bundle '{b.Name}' has size {b.Size} out of bounds");
            Check(b.Hash is { Length: 64 } && b.Hash.All(Uri.IsHexDigit), $"bundle '{b.Name}' has a malformed hash");
            // The enum converter also accepts plain numbers, so 7 would parse as a LoadMethod;
            // only the defined values 0 to 3 pass.
            Check(Enum.IsDefined(b.LoadMethod), $"bundle '{b.Name}' has an unknown load method");
            Check(b.Dependencies != null && b.Dependencies.Count <= MAX_DEPENDENCIES, $"bundle '{b.Name}' has a bad dependency list");
        }
        // A second pass, because a bundle may depend on one listed after it: the name set is
        // complete only once the first loop has ended.
        foreach (var b in m.Bundles)
        {
            foreach (var d in b.Dependencies)
            {
                Check(names.Contains(d), $"bundle '{b.Name}' depends on unknown bundle '{d}'");
            }
        }
        var locations = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in m.Assets)
        {
            Check(a != null, "null asset entry");
            Check(!string.IsNullOrEmpty(a!.Location) && a.Location.Length <= MAX_LOCATION_LENGTH, "asset without a location");
            Check(locations.Add(a.Location), $"asset location '{a.Location}' listed twice");
            // Under editor simulation no bundles exist, so the bundle name is looked up only when
            // SimulationRoot is null.
            Check(m.SimulationRoot != null || names.Contains(a.Bundle), $"asset '{a.Location}' is in unknown bundle '{a.Bundle}'");
            Check(!string.IsNullOrEmpty(a.Type), $"asset '{a.Location}' has no type");
            Check(!string.IsNullOrEmpty(a.Entry) && a.Entry.Length <= MAX_LOCATION_LENGTH, $"asset '{a.Location}' has no entry name");
        }
    }

    /// <summary>
    /// The fault text is an argument, so it is built on each call, even when the condition holds. A
    /// message may therefore only go through references that an earlier Check has proved non-null,
    /// which is why the null tests on lists and entries stand first, with constant texts.
    /// </summary>
    private static void Check(bool condition, string fault)
    {
        if (!condition)
        {
            throw new InvalidDataException(fault);
        }
    }
}

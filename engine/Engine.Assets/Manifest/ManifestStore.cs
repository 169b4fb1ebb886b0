/*
 * Gets the manifest of one package version from a local folder or the server and passes it through
 * ReadChecked, which compares the hash, parses, and confirms name and version. Local lookups
 * return null when the file doesn't exist and throw InvalidDataException when it exists but fails
 * a check. DownloadAsync also returns the raw bytes and hash, the form SaveToCache takes and
 * LoadCached later reads.
 */
using Engine.Assets.Net;
using Engine.Assets.Package;
using Engine.Assets.Services;

namespace Engine.Assets.Manifest;

/// <summary>Finds, checks and saves manifests in the built-in folder, the cache and on the content server.</summary>
internal static class ManifestStore
{
    /// <summary>The built-in package's manifest, named by its version file; null when none ships.</summary>
    public static PackageManifest? LoadBuiltin(string packageName, PackageStorage storage)
    {
        var versionFile = storage.BuiltinPath(PackageFiles.VersionFileName(packageName));
        if (!File.Exists(versionFile))
        {
            return null;
        }
        // A trailing newline would fail CheckVersion, so "1.2.0" plus a line break is trimmed to
        // "1.2.0"; an empty file still throws there.
        var version = File.ReadAllText(versionFile).Trim();
        return LoadBuiltinVersion(packageName, version, storage);
    }

    public static PackageManifest? LoadBuiltinVersion(string packageName, string version, PackageStorage storage)
    {
        CheckVersion(version);
        var manifestPath = storage.BuiltinPath(PackageFiles.ManifestFileName(packageName, version));
        var hashPath = storage.BuiltinPath(PackageFiles.HashFileName(packageName, version));
        return File.Exists(manifestPath) ? ReadChecked(packageName, version, File.ReadAllBytes(manifestPath), ReadHash(hashPath), manifestPath) : null;
    }

    public static PackageManifest? LoadCached(string packageName, string version, PackageStorage storage)
    {
        CheckVersion(version);
        var manifestPath = storage.CachedManifestPath(version);
        return File.Exists(manifestPath)
            ? ReadChecked(packageName, version, File.ReadAllBytes(manifestPath), ReadHash(storage.CachedHashPath(version)), manifestPath)
            : null;
    }

    /// <summary>Fetches "{package}_{version}.hash" and the manifest, checks one against the other.</summary>
    public static async Task<(PackageManifest Manifest, byte[] Bytes, string Hash)> DownloadAsync(
        string packageName, string version, IRemoteServices remote, TimeSpan timeout, CancellationToken cancellation)
    {
        CheckVersion(version);
        // Hash and manifest are fetched separately, so either may come from the fallback URL;
        // ReadChecked refuses a pair that doesn't match.
        var hashBytes = await HttpFetch.GetBytesWithFallbackAsync(remote, PackageFiles.HashFileName(packageName, version), timeout, cancellation).ConfigureAwait(false);
        var hash = Engine.Core.Text.Utf8Text.Decode(hashBytes).Trim();
        var bytes = await HttpFetch.GetBytesWithFallbackAsync(remote, PackageFiles.ManifestFileName(packageName, version), timeout, cancellation).ConfigureAwait(false);
        // Errors name the main URL even if the fallback answered.
        var manifest = ReadChecked(packageName, version, bytes, hash, remote.GetRemoteMainURL(PackageFiles.ManifestFileName(packageName, version)));
        return (manifest, bytes, hash);
    }

    public static void SaveToCache(PackageStorage storage, string version, byte[] manifestBytes, string hash)
    {
        // The bytes are stored as received, not serialized again, since the hash covers exactly
        // those bytes.
        PackageStorage.WriteAtomically(storage.CachedManifestPath(version), manifestBytes);
        PackageStorage.WriteAtomically(storage.CachedHashPath(version), System.Text.Encoding.UTF8.GetBytes(hash));
    }

    /// <summary>
    /// Runs before the version becomes part of a path or URL; an empty name, one over 128
    /// characters or one with a leading '.' is refused.
    /// </summary>
    public static void CheckVersion(string version)
    {
        if (!PackageFiles.IsSafeFileName(version))
        {
            throw new InvalidDataException($"Invalid package version '{version}': it must be a plain name of letters, digits, '.', '_' and '-'.");
        }
    }

    /// <summary>
    /// Null when there is no hash file; ReadChecked then leaves out the comparison.
    /// </summary>
    private static string? ReadHash(string path) => File.Exists(path) ? File.ReadAllText(path).Trim() : null;

    private static PackageManifest ReadChecked(string packageName, string version, byte[] bytes, string? hash, string source)
    {
        // Compared before parsing, so damaged bytes are reported as a mismatch and not as a JSON
        // error. Ignoring case lets an upper-case hash match the lower-case output of Sha256Hex.
        if (hash != null && !string.Equals(PackageFiles.Sha256Hex(bytes), hash, StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"Manifest {source} does not match its hash file (corrupt or truncated).");
        }
        var manifest = ManifestSerializer.Deserialize(bytes, source);
        // An intact manifest may still sit under the wrong name: one for 1.1 stored as 1.2 can
        // match its hash but is refused here.
        if (manifest.PackageName != packageName || manifest.PackageVersion != version)
        {
            throw new InvalidDataException($"Manifest {source} is for {manifest.PackageName} {manifest.PackageVersion}, expected {packageName} {version}.");
        }
        return manifest;
    }
}

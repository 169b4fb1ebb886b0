using System.Buffers;
using System.Security.Cryptography;

namespace Engine.Assets.Manifest;

/// <summary>
/// Names of a package's files and the checks on names that come from outside (manifests, servers).
/// Per version the content server holds "{package}_{version}.json" (the manifest) and
/// "{package}_{version}.hash" (SHA-256 of the manifest); "{package}.version" names the latest version.
/// </summary>
public static class PackageFiles
{
    public const int MAX_FILE_NAME_LENGTH = 128;

    private static readonly SearchValues<char> _safeChars =
        SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789._-");

    public static string ManifestFileName(string packageName, string version) => $"{packageName}_{version}.json";

    public static string HashFileName(string packageName, string version) => $"{packageName}_{version}.hash";

    public static string VersionFileName(string packageName) => $"{packageName}.version";

    /// <summary>
    /// A plain file name of letters, digits, '.', '_' and '-', not starting with '.', so it can never
    /// name a folder above the one it is combined with.
    /// </summary>
    public static bool IsSafeFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MAX_FILE_NAME_LENGTH && name[0] != '.'
        && !name.AsSpan().ContainsAnyExcept(_safeChars);

    /// <summary>Combines a folder and a checked file name, refusing anything that would leave the folder.</summary>
    public static string PathInside(string folder, string fileName)
    {
        if (!IsSafeFileName(fileName))
        {
            throw new InvalidDataException($"Refused file name '{fileName}': it must be a plain file name inside '{folder}'.");
        }
        return Path.Combine(folder, fileName);
    }

    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));
}

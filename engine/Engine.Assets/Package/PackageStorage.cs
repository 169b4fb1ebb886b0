using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Engine.Assets.Manifest;
using Engine.Core.Diagnostics;

namespace Engine.Assets.Package;

/// <summary>
/// The folders of one package. Cache: "{CacheRoot}/{package}/" with "bundles/" (verified files only),
/// "manifests/" (manifest and hash per version), "temp/" (downloads in progress) and "{package}.version"
/// (the saved version). Built-in: "{BuiltinRoot}/{package}/" with the same flat layout as the content server.
/// </summary>
public sealed class PackageStorage
{
    /// <summary>Start of the line that reports a check of the cached files and its cost (the start-up benchmark reads it).</summary>
    public const string CHECKED_LOG_PREFIX = "Checked against their hashes:";

    private const int HASH_BUFFER_SIZE = 256 * 1024;

    private readonly string _packageName;

    // Cached files whose hash matched this run, with the length and write time they had then: a file changed
    // since is checked again, one that is not is trusted without reading it a second time.
    private readonly ConcurrentDictionary<string, (long Length, DateTime Written)> _verified = new(StringComparer.Ordinal);

    internal PackageStorage(string packageName)
    {
        _packageName = packageName;
    }

    public string CacheFolder => Path.Combine(AssetPackageManager.Settings.CacheRoot, _packageName);

    public string BundlesFolder => Path.Combine(CacheFolder, "bundles");

    public string ManifestsFolder => Path.Combine(CacheFolder, "manifests");

    public string TempFolder => Path.Combine(CacheFolder, "temp");

    public string BuiltinFolder => Path.Combine(AssetPackageManager.Settings.BuiltinRoot, _packageName);

    public string SavedVersionFile => Path.Combine(CacheFolder, PackageFiles.VersionFileName(_packageName));

    public string CachedBundlePath(BundleEntry bundle) => PackageFiles.PathInside(BundlesFolder, bundle.FileName);

    public string TempBundlePath(BundleEntry bundle) => PackageFiles.PathInside(TempFolder, bundle.FileName) + ".part";

    public string BuiltinPath(string fileName) => PackageFiles.PathInside(BuiltinFolder, fileName);

    public string CachedManifestPath(string version) => PackageFiles.PathInside(ManifestsFolder, PackageFiles.ManifestFileName(_packageName, version));

    public string CachedHashPath(string version) => PackageFiles.PathInside(ManifestsFolder, PackageFiles.HashFileName(_packageName, version));

    /// <summary>A cached file counts only when present with the manifest's size (files are renamed in after verification).</summary>
    public bool IsCached(BundleEntry bundle)
    {
        if (!AssetPackageManager.Settings.FileCacheEnabled)
        {
            return false;
        }
        var info = new FileInfo(CachedBundlePath(bundle));
        return info.Exists && info.Length == bundle.Size;
    }

    /// <summary>
    /// Whether the cached file is there and matches the manifest's hash, read once per run (later calls are cheap
    /// while the file stays as it was). A mismatching file is deleted, so that it counts as missing and is fetched
    /// again. Reads the whole file: call it off the main thread.
    /// </summary>
    public bool CheckCached(BundleEntry bundle)
    {
        if (!IsCached(bundle))
        {
            return false;
        }
        var path = CachedBundlePath(bundle);
        var info = new FileInfo(path);
        if (_verified.TryGetValue(path, out var seen) && seen == (info.Length, info.LastWriteTimeUtc))
        {
            return true;
        }
        string hash;
        try
        {
            hash = HashFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached {bundle.FileName} ({bundle.Name}) could not be read, fetching it again: {e.Message}");
            return false;
        }
        if (string.Equals(hash, bundle.Hash, StringComparison.OrdinalIgnoreCase))
        {
            _verified[path] = (info.Length, info.LastWriteTimeUtc);
            return true;
        }
        _verified.TryRemove(path, out _);
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still refused: a size check alone would take it as cached, so loads and downloads must not see it.
            Log.Error($"Corrupt cached {bundle.FileName} ({bundle.Name}) could not be removed: {e.Message}");
            return false;
        }
        Log.Warning($"Cached {bundle.FileName} ({bundle.Name}) does not match its manifest hash (got {hash}); removed, it is fetched again.");
        return false;
    }

    /// <summary>
    /// Checks every cached file of <paramref name="bundles"/> against its hash, in parallel, removing the ones that
    /// do not match; returns how many were removed.
    /// </summary>
    public int CheckCachedFiles(IEnumerable<BundleEntry> bundles, CancellationToken cancellation = default)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var present = bundles.DistinctBy(b => b.FileName).Where(IsCached).ToList();
        var removed = 0;
        var options = new ParallelOptions { CancellationToken = cancellation, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) };
        Parallel.ForEach(present, options, b =>
        {
            if (!CheckCached(b))
            {
                Interlocked.Increment(ref removed);
            }
        });
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} cached files ({2:0.0} MB) in {3:0.0} ms; {4} removed.",
            CHECKED_LOG_PREFIX, present.Count, present.Sum(b => b.Size) / 1048576.0, elapsed.TotalMilliseconds, removed));
        return removed;
    }

    /// <summary>Records a file just verified and renamed into the cache, so its first use this run does not read it again.</summary>
    internal void MarkVerified(BundleEntry bundle)
    {
        var path = CachedBundlePath(bundle);
        var info = new FileInfo(path);
        if (info.Exists)
        {
            _verified[path] = (info.Length, info.LastWriteTimeUtc);
        }
    }

    private static string HashFile(string path)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = ArrayPool<byte>.Shared.Rent(HASH_BUFFER_SIZE);
        try
        {
            int read;
            while ((read = stream.Read(buffer, 0, HASH_BUFFER_SIZE)) > 0)
            {
                hash.AppendData(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Writes a file through a temporary file and a rename, so readers never see half of it.</summary>
    /// <exception cref="CacheWriteException">The folder or the file cannot be written.</exception>
    internal static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CacheWriteException($"Cannot write {path}: {e.Message}", e);
        }
    }
}

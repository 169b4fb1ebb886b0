using Engine.Assets.Package;

namespace Engine.Assets.Operations;

/// <summary>
/// Deletes cached bundle files the active manifest does not list, their stale part files, and cached
/// manifests of other versions. Runs on a worker; <see cref="AsyncOperationBase.Completed"/> reports the end.
/// </summary>
public sealed class ClearUnusedCacheFilesOperation : BackgroundOperation
{
    private readonly PackageStorage _storage;
    private readonly HashSet<string> _used;
    private readonly string? _version;
    private readonly List<string> _deleted = [];

    internal ClearUnusedCacheFilesOperation(ResourcePackage package)
    {
        _storage = package.Storage;
        _version = package.Manifest?.PackageVersion;
        _used = package.Manifest?.Bundles.Select(b => b.FileName).ToHashSet(StringComparer.Ordinal) ?? [];
    }

    /// <summary>Paths of the files deleted.</summary>
    public IReadOnlyList<string> DeletedFiles => _deleted;

    protected override Task WorkAsync(CancellationToken cancellation)
    {
        if (_version == null)
        {
            // Without a manifest every cached file would look unused; keep them.
            return Task.CompletedTask;
        }
        DeleteWhere(_storage.BundlesFolder, name => !_used.Contains(name));
        DeleteWhere(_storage.TempFolder, name => !name.EndsWith(".part", StringComparison.Ordinal) || !_used.Contains(name[..^5]));
        var keep = new[] { Path.GetFileName(_storage.CachedManifestPath(_version)), Path.GetFileName(_storage.CachedHashPath(_version)) };
        DeleteWhere(_storage.ManifestsFolder, name => !keep.Contains(name));
        return Task.CompletedTask;
    }

    private void DeleteWhere(string folder, Func<string, bool> unused)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            if (unused(Path.GetFileName(path)))
            {
                File.Delete(path);
                _deleted.Add(path);
            }
        }
    }
}

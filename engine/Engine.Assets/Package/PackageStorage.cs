using Engine.Assets.Manifest;

namespace Engine.Assets.Package;

/// <summary>
/// The folders of one package. Cache: "{CacheRoot}/{package}/" with "bundles/" (verified files only),
/// "manifests/" (manifest and hash per version), "temp/" (downloads in progress) and "{package}.version"
/// (the saved version). Built-in: "{BuiltinRoot}/{package}/" with the same flat layout as the content server.
/// </summary>
public sealed class PackageStorage
{
    private readonly string _packageName;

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

    /// <summary>Writes a file through a temporary file and a rename, so readers never see half of it.</summary>
    internal static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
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
}

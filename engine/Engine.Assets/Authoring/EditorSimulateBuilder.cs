/*
 * Prepares a package that is read from its authored files. SimulateBuild loads and checks the
 * description, scans the content, writes the generated assets and then the manifest under the
 * cache root, and returns the manifest's path. The SimulationRoot set in that manifest is what
 * makes AssetProvider read files directly instead of acquiring bundles.
 */
using Engine.Assets.Manifest;
using Engine.Assets.Package;

namespace Engine.Assets.Authoring;

/// <summary>
/// The editor build simulation: a manifest whose assets point straight at the authored files of the
/// content folder, so the editor runs without building bundles.
/// </summary>
public static class EditorSimulateBuilder
{
    /// <summary>The content folder; by default "samples/Content" found above the application folder.</summary>
    public static string? ContentRoot { get; set; }

    /// <summary>Writes the simulated manifest of <paramref name="packageName"/> and returns its path.</summary>
    public static string SimulateBuild(string packageName)
    {
        // A ContentRoot that is set wins and the search is skipped. The full path goes into the
        // manifest, so later reads do not depend on the working directory.
        var root = Path.GetFullPath(ContentRoot ?? FindContentRoot()
            ?? throw new DirectoryNotFoundException("No content folder: set EditorSimulateBuilder.ContentRoot."));
        var description = PackDescription.Load(root);
        if (description.Package != packageName)
        {
            throw new InvalidDataException($"The content folder {root} describes package {description.Package}, not {packageName}.");
        }
        var items = ContentCatalog.Scan(root, description);
        var simulate = Path.Combine(AssetPackageManager.Settings.CacheRoot, "Simulate");
        // Generated files stay out of the authored content, in a folder per package such as
        // "DefaultPackage-generated".
        var generatedRoot = Path.Combine(simulate, packageName + "-" + GeneratedContent.BUNDLE_NAME);
        var manifest = new PackageManifest
        {
            PackageName = packageName,
            PackageVersion = "Simulate",
            SimulationRoot = root,
            SimulationGeneratedRoot = generatedRoot,
            Assets = items.Select(i => new AssetEntry { Location = i.Location, Bundle = i.BundleName, Type = i.Group.Type, Entry = i.EntryName }).ToList(),
        };
        // Each generated file is written before the manifest that names it. These entries carry
        // the reserved bundle name, by which AssetProvider knows to read them from the generated
        // root.
        foreach (var g in GeneratedContent.Build(root, items))
        {
            PackageStorage.WriteAtomically(Path.Combine(generatedRoot, g.EntryName), g.Data);
            manifest.Assets.Add(new AssetEntry { Location = g.Location, Bundle = GeneratedContent.BUNDLE_NAME, Type = g.Type, Entry = g.EntryName });
        }
        var path = Path.Combine(simulate, PackageFiles.ManifestFileName(packageName, manifest.PackageVersion));
        PackageStorage.WriteAtomically(path, ManifestSerializer.Serialize(manifest));
        return path;
    }

    private static string? FindContentRoot()
    {
        // Climbs from the application folder to the drive root and takes the nearest
        // "samples/Content" that holds a pack.json; one without it is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "Content");
            if (File.Exists(Path.Combine(candidate, PackDescription.FILE_NAME)))
            {
                return candidate;
            }
        }
        return null;
    }
}

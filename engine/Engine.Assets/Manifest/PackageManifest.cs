namespace Engine.Assets.Manifest;

/// <summary>The content of one package version: its bundles and its addressable assets.</summary>
public sealed class PackageManifest
{
    public const int FORMAT_VERSION = 1;

    private Dictionary<string, BundleEntry>? _bundlesByName;
    private Dictionary<string, AssetEntry>? _assetsByLocation;

    public int FormatVersion { get; set; } = FORMAT_VERSION;

    public string PackageName { get; set; } = "";

    public string PackageVersion { get; set; } = "";

    /// <summary>Set by the editor simulation: entries are paths under this content folder, no bundles exist.</summary>
    public string? SimulationRoot { get; set; }

    /// <summary>Set by the editor simulation: the folder of the assets the build generates (bundle <see cref="Engine.Assets.Authoring.GeneratedContent.BUNDLE_NAME"/>).</summary>
    public string? SimulationGeneratedRoot { get; set; }

    public List<BundleEntry> Bundles { get; set; } = [];

    public List<AssetEntry> Assets { get; set; } = [];

    public BundleEntry? FindBundle(string name) => BundleMap.GetValueOrDefault(name);

    public AssetEntry? FindAsset(string location) => AssetMap.GetValueOrDefault(location);

    private Dictionary<string, BundleEntry> BundleMap => _bundlesByName ??= Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);

    private Dictionary<string, AssetEntry> AssetMap => _assetsByLocation ??= Assets.ToDictionary(a => a.Location, StringComparer.Ordinal);
}

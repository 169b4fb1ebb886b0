namespace Engine.Assets.Manifest;

/// <summary>One file of a package: an archive of assets, or one raw file.</summary>
public sealed class BundleEntry
{
    public string Name { get; set; } = "";

    /// <summary>File name on the content server and in the caches, named by content hash.</summary>
    public string FileName { get; set; } = "";

    public long Size { get; set; }

    /// <summary>SHA-256 of the file as stored (scrambled), lower-case hex.</summary>
    public string Hash { get; set; } = "";

    public LoadMethod LoadMethod { get; set; }

    /// <summary>A raw file holds one file's bytes rather than an archive.</summary>
    public bool IsRawFile { get; set; }

    /// <summary>Names of the bundles loaded with this one.</summary>
    public List<string> Dependencies { get; set; } = [];
}

/*
 * Carries the figures PackageBuilder.Build returns, where written plus unchanged bundles equals
 * the bundle count, and formats them as the closing log line.
 */
namespace PackTool.Build;

/// <summary>What a build wrote.</summary>
public sealed record BuildSummary(string Version, int Assets, int Bundles, int BundlesWritten, int BundlesUnchanged, long Bytes, TimeSpan Elapsed, string ManifestPath)
{
    public override string ToString() =>
        $"Built {Version}: {Assets} assets in {Bundles} bundles ({BundlesWritten} written, {BundlesUnchanged} unchanged), {Bytes} bytes, {Elapsed.TotalSeconds:0.00} s";
}

/*
 * Finds a package's version text on a worker task, either from the active manifest or by HTTP, and
 * publishes it in PackageVersion once it has passed the check. A failure is thrown and reported by
 * the base class.
 */
using Engine.Assets.Manifest;
using Engine.Assets.Net;
using Engine.Assets.Package;
using Engine.Assets.Services;

namespace Engine.Assets.Operations;

/// <summary>Reads the latest version named by "{package}.version" on the content server (or built in, offline).</summary>
public sealed class RequestPackageVersionOperation : BackgroundOperation
{
    private readonly ResourcePackage _package;
    private readonly IRemoteServices? _remote;
    private readonly PlayMode _mode;

    internal RequestPackageVersionOperation(ResourcePackage package, TimeSpan timeout)
    {
        _package = package;
        // Remote services and play mode are copied at construction, so later changes on the
        // package do not affect a request already made.
        _remote = package.Remote;
        _mode = package.PlayMode;
        Timeout = timeout;
    }

    public TimeSpan Timeout { get; }

    /// <summary>The version found; empty until the operation succeeds.</summary>
    public string PackageVersion { get; private set; } = "";

    protected override async Task WorkAsync(CancellationToken cancellation)
    {
        var fileName = PackageFiles.VersionFileName(_package.Name);
        string text;
        // Any mode without remote services also takes this branch and reports the active
        // manifest's version, failing if there is none.
        if (_mode is PlayMode.OfflinePlayMode or PlayMode.EditorSimulateMode || _remote == null)
        {
            text = _package.Manifest?.PackageVersion
                ?? throw new InvalidDataException($"Package {_package.Name} has no version to report.");
        }
        else
        {
            text = Engine.Core.Text.Utf8Text.Decode(await HttpFetch.GetBytesWithFallbackAsync(_remote, fileName, Timeout, cancellation).ConfigureAwait(false));
        }
        var version = text.Trim();
        // Checked before the property is set, so a version that makes this throw is never
        // published.
        ManifestStore.CheckVersion(version);
        PackageVersion = version;
    }
}

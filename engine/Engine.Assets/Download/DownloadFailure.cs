namespace Engine.Assets.Download;

/// <summary>
/// Why one download attempt failed. <see cref="ContradictsManifest"/> is set when the server's file does not match
/// the manifest (announced or received size, hash): retrying cannot help while that manifest stands.
/// </summary>
public sealed record DownloadFailure(string Message, bool ContradictsManifest = false)
{
    public override string ToString() => Message;
}

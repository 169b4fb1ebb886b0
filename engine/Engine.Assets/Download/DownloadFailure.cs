namespace Engine.Assets.Download;

/// <summary>
/// Why one download attempt failed. An <see cref="FailureKind.Integrity"/> failure means the server's file does not
/// match the manifest (announced or received size, hash): retrying cannot help while that manifest stands.
/// </summary>
public sealed record DownloadFailure(string Message, FailureKind Kind = FailureKind.Network)
{
    public bool ContradictsManifest => Kind == FailureKind.Integrity;

    public override string ToString() => Message;
}

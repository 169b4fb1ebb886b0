namespace Engine.Assets.Net;

/// <summary>An HTTP answer larger than the caller's bound; raised before (or while) its body is read.</summary>
public sealed class ResponseTooLargeException(string message) : IOException(message);

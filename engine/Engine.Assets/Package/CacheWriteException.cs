namespace Engine.Assets.Package;

/// <summary>A file could not be written into the cache folder: a fault of the device, not of the network or the content.</summary>
public sealed class CacheWriteException(string message, Exception inner) : IOException(message, inner);

namespace Engine.Assets.Decoding;

/// <summary>
/// Turns an entry's bytes into an object. <see cref="Family"/> groups decoders over the same kind of
/// source (an image can load as a sprite or a texture); main-thread decoders create scene objects.
/// </summary>
public sealed record AssetDecoder(string Name, Type ResultType, string Family, bool NeedsMainThread, Func<AssetSource, object> Decode)
{
    /// <summary>Frees what a decoded object holds when its last handle is released (textures, template objects).</summary>
    public Action<object>? Unload { get; init; }
}

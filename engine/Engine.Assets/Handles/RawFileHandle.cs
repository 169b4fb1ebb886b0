using Engine.Assets.Bundles;

namespace Engine.Assets.Handles;

/// <summary>The handle of a raw-file load (bytes as built, e.g. the game-logic module).</summary>
public sealed class RawFileHandle : LoadHandle<RawFileHandle>
{
    internal RawFileHandle(AssetProvider provider, string location) : base(provider, location)
    {
    }

    /// <summary>The file's bytes; null while loading, after a failure or after release.</summary>
    public byte[]? GetRawFileData() => LoadedObject as byte[];

    public string? GetRawFileText() => LoadedObject is byte[] b ? Engine.Core.Text.Utf8Text.Decode(b) : null;
}

namespace Engine.Assets.Manifest;

/// <summary>An addressable asset: its location, the bundle holding it, its type and its entry in that bundle.</summary>
public sealed class AssetEntry
{
    public string Location { get; set; } = "";

    public string Bundle { get; set; } = "";

    /// <summary>Decoder name (see <see cref="Engine.Assets.Decoding.AssetDecoders"/>), e.g. "Sprite", "SceneObject", "RawFile".</summary>
    public string Type { get; set; } = "";

    /// <summary>Entry name inside the bundle archive; in editor simulation the path under the content folder.</summary>
    public string Entry { get; set; } = "";
}

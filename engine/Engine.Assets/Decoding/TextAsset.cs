using Engine.Core.Text;

namespace Engine.Assets.Decoding;

/// <summary>A data asset: JSON, text or bytes as authored.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => _text ??= Utf8Text.Decode(Bytes);

    public override string ToString() => Name;
}

namespace Engine.Raylib.Fonts;

/// <summary>A font file and the face to use when it is a collection.</summary>
public readonly record struct FontLocation(string Path, int FaceIndex)
{
    /// <summary>Parses "file" or "file#face".</summary>
    public static FontLocation Parse(string value)
    {
        var hash = value.LastIndexOf('#');
        if (hash > 0 && int.TryParse(value.AsSpan(hash + 1), out var face) && face >= 0)
        {
            return new FontLocation(value[..hash], face);
        }
        return new FontLocation(value, 0);
    }

    public override string ToString() => FaceIndex == 0 ? Path : $"{Path}#{FaceIndex}";
}

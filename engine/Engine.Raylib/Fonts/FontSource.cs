namespace Engine.Raylib.Fonts;

/// <summary>
/// A font found and read, with its face taken out of the collection: the file work of a font atlas, which may run
/// on a worker thread while the window opens. It logs nothing; <see cref="FontAtlas.Load(FontSource)"/> logs what
/// happened, on the main thread, the same lines a font found and read there would have given.
/// </summary>
public sealed class FontSource
{
    private FontSource(FontLocation? location, byte[]? face, string? failure, IReadOnlyList<string> warnings)
    {
        Location = location;
        Face = face;
        Failure = failure;
        Warnings = warnings;
    }

    /// <summary>The font file and face; null when none was found.</summary>
    public FontLocation? Location { get; }

    /// <summary>The stand-alone face; null when none was found or it could not be read.</summary>
    internal byte[]? Face { get; }

    /// <summary>Why the found file could not be read, or null.</summary>
    internal string? Failure { get; }

    /// <summary>What the search had to say about settings that named no existing file.</summary>
    internal IReadOnlyList<string> Warnings { get; }

    /// <summary>Text whose glyphs <see cref="PrepareGlyphs"/> rasterised with the basic set; null before.</summary>
    internal string? FirstText { get; private set; }

    /// <summary>The glyphs rasterised ahead, one per atlas size (null where that size failed); null before <see cref="PrepareGlyphs"/>.</summary>
    internal GlyphRaster?[]? Rasters { get; private set; }

    /// <summary>
    /// Rasterises the atlas's first glyphs (the basic set and those of <paramref name="firstText"/>, the text of the
    /// first screen) on the calling thread, so the atlas only has to upload them once the window is open.
    /// </summary>
    public void PrepareGlyphs(string? firstText)
    {
        if (Face == null)
        {
            return;
        }
        var codepoints = FontAtlas.FirstCoverage(firstText).Commit();
        Rasters = FontAtlas.Sizes.Select(size => GlyphRaster.Rasterize(Face, size, codepoints)).ToArray();
        FirstText = firstText;
    }

    /// <summary>Finds the font as <see cref="FontLocator.Find(string?, ICollection{string})"/> does and reads it.</summary>
    public static FontSource Locate(string? setting)
    {
        var warnings = new List<string>();
        return Read(FontLocator.Find(setting, warnings), warnings);
    }

    /// <summary>Reads the font at <paramref name="location"/>; null stands for no font found.</summary>
    public static FontSource Read(FontLocation? location) => Read(location, []);

    private static FontSource Read(FontLocation? location, IReadOnlyList<string> warnings)
    {
        if (location is not { } loc)
        {
            return new FontSource(null, null, null, warnings);
        }
        try
        {
            return new FontSource(loc, TrueTypeCollection.ExtractFace(File.ReadAllBytes(loc.Path), loc.FaceIndex), null, warnings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new FontSource(loc, null, e.Message, warnings);
        }
    }
}

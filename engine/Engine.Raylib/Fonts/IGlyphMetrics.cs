namespace Engine.Raylib.Fonts;

/// <summary>Horizontal metrics of a font at a pixel size, for laying out text.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(float fontSize);
}

namespace Engine.UI.Texts;

/// <summary>Measures text for layout. The backend that owns the font plugs in its own through <see cref="TextMeasurer.Current"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/> pixels.</summary>
    float Advance(char c, float fontSize);

    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight(float fontSize);
}

namespace Engine.UI.Texts;

/// <summary>
/// A font-free measurer: CJK and other wide characters advance a full font size, the rest half of it.
/// Good enough for layout and raycasts where no real font is loaded.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float Advance(char c, float fontSize) => IsWide(c) ? fontSize : fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>East Asian wide ranges: CJK symbols, kana, ideographs, Hangul, full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
        or >= '\u2E80' and <= '\uA4CF'
        or >= '\uAC00' and <= '\uD7A3'
        or >= '\uF900' and <= '\uFAFF'
        or >= '\uFE30' and <= '\uFE4F'
        or >= '\uFF00' and <= '\uFF60'
        or >= '\uFFE0' and <= '\uFFE6';
}

using Engine.UI.Texts;

namespace Engine.Raylib.Fonts;

/// <summary>UI layout measures with the font the renderer draws with, so laid-out text fits what is drawn.</summary>
public sealed class RaylibTextMeasurer(FontAtlas font) : ITextMeasurer
{
    public float Advance(char c, float fontSize) => font.Advance(c, fontSize);

    public float LineHeight(float fontSize) => font.LineHeight(fontSize);
}

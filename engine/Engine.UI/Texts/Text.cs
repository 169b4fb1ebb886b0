namespace Engine.UI.Texts;

/// <summary>The plain text label. Rich-text markup is honoured when <see cref="TextGraphic.RichText"/> is on (default).</summary>
public class Text : TextGraphic
{
}

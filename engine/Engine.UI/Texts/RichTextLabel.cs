namespace Engine.UI.Texts;

/// <summary>The rich text label: a text label meant for markup, larger by default.</summary>
public class RichTextLabel : TextGraphic
{
    public RichTextLabel() => FontSize = 36;
}

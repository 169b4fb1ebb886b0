using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Graphics;

namespace Engine.UI.Controls;

/// <summary>
/// The caret and the selection highlight of an <see cref="InputField"/>, drawn over its text in the same
/// rectangle. It holds only geometry (content units: x from the left, lines from the top), never the text.
/// </summary>
public sealed class InputFieldCaret : Graphic
{
    private List<(float X0, float X1, int Line)> _selection = [];

    public InputFieldCaret() => RaycastTarget = false;

    public Color SelectionColor { get; set; } = new(0.25f, 0.55f, 1f, 0.45f);

    internal float LineHeight { get; set; } = 1;

    internal bool CaretShown { get; set; }

    internal float CaretX { get; set; }

    internal int CaretLine { get; set; }

    internal float CaretWidth { get; set; } = 2;

    /// <summary>Highlighted spans, one per line.</summary>
    internal List<(float X0, float X1, int Line)> Selection => _selection;

    protected internal override void Populate(DrawList list, in GraphicDrawContext ctx)
    {
        var w = ctx.LocalRect.Width;
        var h = ctx.LocalRect.Height;
        if (w <= 0 || h <= 0)
        {
            return;
        }
        var alpha = ctx.Alpha;
        foreach (var (x0, x1, line) in _selection)
        {
            ref var quad = ref ctx.AddQuad(list, DrawCommandKind.Quad, x0 / w, 1 - (line + 1) * LineHeight / h, x1 / w, 1 - line * LineHeight / h);
            quad.Color = SelectionColor with { A = SelectionColor.A * alpha };
        }
        if (CaretShown)
        {
            ref var caret = ref ctx.AddQuad(list, DrawCommandKind.Quad, CaretX / w, 1 - (CaretLine + 1) * LineHeight / h, (CaretX + CaretWidth) / w, 1 - CaretLine * LineHeight / h);
            caret.Color = FinalColor(ctx);
        }
    }

    protected override void OnCloned(Component source, CloneMap map) => _selection = [];
}

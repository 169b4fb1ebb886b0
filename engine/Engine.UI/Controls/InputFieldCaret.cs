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
    private Color _selectionColor = new(0.25f, 0.55f, 1f, 0.45f);
    private float _lineHeight = 1;
    private bool _caretShown;
    private float _caretX;
    private int _caretLine;
    private float _caretWidth = 2;

    public InputFieldCaret() => RaycastTarget = false;

    public Color SelectionColor { get => _selectionColor; set => SetDrawn(ref _selectionColor, value); }

    internal float LineHeight { get => _lineHeight; set => SetDrawn(ref _lineHeight, value); }

    internal bool CaretShown { get => _caretShown; set => SetDrawn(ref _caretShown, value); }

    internal float CaretX { get => _caretX; set => SetDrawn(ref _caretX, value); }

    internal int CaretLine { get => _caretLine; set => SetDrawn(ref _caretLine, value); }

    internal float CaretWidth { get => _caretWidth; set => SetDrawn(ref _caretWidth, value); }

    /// <summary>Highlighted spans, one per line.</summary>
    internal IReadOnlyList<(float X0, float X1, int Line)> Selection => _selection;

    /// <summary>Takes the highlighted spans (one per line); the drawing is redone only when they differ.</summary>
    internal void SetSelection(List<(float X0, float X1, int Line)> spans)
    {
        if (SameSpans(spans))
        {
            return;
        }
        _selection.Clear();
        _selection.AddRange(spans);
        MarkDrawChanged();
    }

    // Compared by index: the caret updates every frame while focused, and an enumerator here would allocate.
    private bool SameSpans(List<(float X0, float X1, int Line)> spans)
    {
        if (spans.Count != _selection.Count)
        {
            return false;
        }
        for (var i = 0; i < spans.Count; i++)
        {
            if (spans[i] != _selection[i])
            {
                return false;
            }
        }
        return true;
    }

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

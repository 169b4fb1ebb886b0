using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Graphics;

namespace Engine.UI.Texts;

/// <summary>
/// A text label. With <see cref="RichText"/> the colour markup is parsed once per text change and the
/// coloured runs are cached, so drawing an unchanged label allocates nothing.
/// </summary>
public abstract class TextGraphic : Graphic
{
    private float _fontSize = 24;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private bool _wrap = true;
    private string _fontName = "";

    private List<(string Text, Color? Color)> _segments = [];
    private List<TextRun> _runs = [];
    private string _text = "";
    private bool _richText = true;
    private bool _segmentsDirty = true;
    private Color _runsColor;
    private bool _runsDirty = true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (SetDrawn(ref _text, value))
            {
                _segmentsDirty = true;
            }
        }
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => SetDrawn(ref _fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetDrawn(ref _alignment, value);
    }

    /// <summary>Wrap lines at the rectangle's width (otherwise they overflow).</summary>
    public bool Wrap
    {
        get => _wrap;
        set => SetDrawn(ref _wrap, value);
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (SetDrawn(ref _richText, value))
            {
                _segmentsDirty = true;
            }
        }
    }

    /// <summary>Font the renderer should use; empty is its default font.</summary>
    public string FontName
    {
        get => _fontName;
        set => SetDrawn(ref _fontName, value);
    }

    /// <summary>The text as shown, without markup.</summary>
    public string DisplayText
    {
        get
        {
            EnsureSegments();
            return _segments.Count == 1 ? _segments[0].Text : string.Concat(_segments.Select(static s => s.Text));
        }
    }

    /// <summary>Coloured runs for the label's current colour (white runs stay tinted by nothing).</summary>
    public IReadOnlyList<TextRun> GetRuns(Color baseColor)
    {
        EnsureSegments();
        if (_runsDirty || _runsColor != baseColor)
        {
            _runs.Clear();
            foreach (var (text, color) in _segments)
            {
                var c = color.HasValue ? color.Value with { A = color.Value.A * baseColor.A } : baseColor;
                _runs.Add(new TextRun(text, c));
            }
            _runsColor = baseColor;
            _runsDirty = false;
        }
        return _runs;
    }

    /// <summary>Width and height the text needs, wrapped at the rectangle's width when <see cref="Wrap"/> is on.</summary>
    public Vector2 GetPreferredSize()
    {
        var width = Wrap && Transform is Engine.Core.Scene.RectTransform rt ? rt.Rect.Width : 0;
        return TextMeasurer.Measure(DisplayText, FontSize, width);
    }

    public float PreferredWidth => TextMeasurer.Measure(DisplayText, FontSize).X;

    public float PreferredHeight => GetPreferredSize().Y;

    public override void SetNativeSize() => SetSize(TextMeasurer.Measure(DisplayText, FontSize));

    protected internal override void Populate(DrawList list, in GraphicDrawContext ctx)
    {
        if (_text.Length == 0)
        {
            return;
        }
        ref var cmd = ref ctx.AddQuad(list, DrawCommandKind.Text);
        cmd.Runs = GetRuns(FinalColor(ctx));
        cmd.Color = FinalColor(ctx);
        cmd.FontSize = FontSize * ctx.PixelsPerUnitY;
        cmd.Alignment = Alignment;
        cmd.Wrap = Wrap;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // The clone must not share the caches: changing its text would rewrite the original's runs.
        _segments = [];
        _runs = [];
        _runsDirty = true;
        _segmentsDirty = true;
    }

    private void EnsureSegments()
    {
        if (!_segmentsDirty)
        {
            return;
        }
        _segments.Clear();
        if (_richText)
        {
            RichTextParser.Parse(_text, _segments);
        }
        else if (_text.Length > 0)
        {
            _segments.Add((_text, null));
        }
        _segmentsDirty = false;
        _runsDirty = true;
    }
}

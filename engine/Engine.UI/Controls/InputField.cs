using System.Numerics;
using System.Text;
using Engine.Core.Graphics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Texts;

namespace Engine.UI.Controls;

/// <summary>
/// A text field the player types into: single or multi line, a caret and a selection set by pointer and keys
/// (word moves with control, line moves, select all), copy, cut and paste through <see cref="Clipboard"/>, undo of
/// the last edits, a placeholder, password masking, a character limit and content types. Text arrives composed from
/// the platform (<see cref="Input.TypedText"/>), so any script is typed the same way.
/// <para>
/// <see cref="TextComponent"/> sits in a viewport (its parent, which should carry a <see cref="RectMask"/>); the
/// field lays the text out itself, shows it as typed (markup is never interpreted) and moves it inside the viewport so
/// the caret stays in view. Editing starts when the event system selects the field (a tap on it) and ends when the
/// selection moves (a tap outside), on Escape, or after a submit.
/// </para>
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IBeginDragHandler, IDragHandler
{
    private const int UNDO_DEPTH = 32;
    private const char PASSWORD_MASK = '•';

    private string _text = "";
    private string _display = "";
    private List<int> _lineStarts = [0];
    private List<int> _lineEnds = [0];
    private List<int> _newStarts = [];
    private List<int> _newEnds = [];
    private List<(string Text, int Caret, int Anchor)> _undo = [];
    private readonly List<(float X0, float X1, int Line)> _spans = [];
    private InputFieldCaret? _caret;
    private bool _typingRun;
    private bool _multiLine;
    private bool _password;
    private bool _displayStale = true;
    private bool _layoutDirty = true;
    private int _settleFrames;
    private float _blinkStart;
    private float _scrollX;
    private float _scrollY;
    private float _widest;
    private float _lineHeight = 1;
    private float _pixelsPerUnit = 1;
    private Vector2 _viewSize;

    /// <summary>The label showing the text; its rectangle is managed by the field.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public bool MultiLine
    {
        get => _multiLine;
        set
        {
            _multiLine = value;
            DisplayChanged();
        }
    }

    /// <summary>Shows a dot per character; the text cannot be copied or cut.</summary>
    public bool Password
    {
        get => _password;
        set
        {
            _password = value;
            DisplayChanged();
        }
    }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    public Color SelectionColor { get; set; } = new(0.25f, 0.55f, 1f, 0.45f);

    /// <summary>Seconds of one caret blink (shown half of it); 0 keeps it shown.</summary>
    public float CaretBlinkRate { get; set; } = 1.0f;

    public float CaretWidth { get; set; } = 2;

    /// <summary>Raised after each change of the text, typed or set.</summary>
    public UIEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised by Enter (control and Enter in a multi-line field); editing ends after it.</summary>
    public UIEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Raised when editing ends, for whatever reason.</summary>
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>Caret index into <see cref="Text"/>.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public int SelectionStart => Math.Min(CaretPosition, SelectionAnchor);

    public int SelectionEnd => Math.Max(CaretPosition, SelectionAnchor);

    /// <summary>The lines as laid out for the viewport's width (a multi-line field wraps).</summary>
    public int LineCount => _lineStarts.Count;

    /// <summary>How far the text is scrolled inside the viewport (x to the left, y upwards), in canvas units.</summary>
    public Vector2 Scroll => new(_scrollX, _scrollY);

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Starts editing, as a tap on the field does; the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (EventSystem.Current is { } events)
        {
            events.SetSelectedObject(SceneObject);
        }
        else
        {
            OnSelect();
        }
    }

    public void DeactivateInputField()
    {
        if (EventSystem.Current is { } events && events.SelectedObject == SceneObject)
        {
            events.SetSelectedObject(null);
        }
        else
        {
            OnDeselect();
        }
    }

    public void SelectAll()
    {
        SelectionAnchor = 0;
        CaretPosition = _text.Length;
        CaretMoved();
    }

    /// <summary>Moves the caret (clamped); <paramref name="extend"/> keeps the selection's anchor.</summary>
    public void MoveCaret(int position, bool extend = false)
    {
        CaretPosition = Math.Clamp(position, 0, _text.Length);
        if (!extend)
        {
            SelectionAnchor = CaretPosition;
        }
        CaretMoved();
    }

    /// <summary>Replaces the selection with <paramref name="text"/> as typing or pasting would (content type and limit apply).</summary>
    public void Insert(string text) => InsertFiltered(text, typing: false);

    /// <summary>Takes back the last edit (a run of typed characters counts as one).</summary>
    public bool Undo()
    {
        if (_undo.Count == 0)
        {
            return false;
        }
        var (text, caret, anchor) = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _typingRun = false;
        _text = text;
        CaretPosition = caret;
        SelectionAnchor = anchor;
        TextChanged(true);
        return true;
    }

    public void OnSelect()
    {
        if (IsFocused || !IsInteractable())
        {
            return;
        }
        IsFocused = true;
        _typingRun = false;
        CaretPosition = SelectionAnchor = _text.Length;
        _blinkStart = Time.RealtimeSinceStartup;
        _layoutDirty = true;
        Relayout();
    }

    public void OnDeselect()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        _typingRun = false;
        SelectionAnchor = CaretPosition;
        UpdateCaretGraphic();
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsFocused && HitTest(eventData.Position, eventData.PressEventCamera) is var index and >= 0)
        {
            MoveCaret(index, Input.GetKey(Key.Shift));
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsFocused && HitTest(eventData.Position, eventData.PressEventCamera) is var index and >= 0)
        {
            MoveCaret(index, extend: true);
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        // A view may set the text before the rules it must obey.
        _text = Sanitize(_text);
        CaretPosition = SelectionAnchor = Math.Min(CaretPosition, _text.Length);
        DisplayChanged();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void OnUpdate()
    {
        if (_settleFrames > 0)
        {
            _settleFrames--;
            _layoutDirty = true;
        }
        _layoutDirty |= IsFocused && ViewChanged();
        Relayout();
        if (!IsFocused)
        {
            return;
        }
        HandleKeyboard();
        if (IsFocused)
        {
            UpdateCaretGraphic();
        }
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // Run-time layout and history belong to the original.
        _lineStarts = [0];
        _lineEnds = [0];
        _newStarts = [];
        _newEnds = [];
        _undo = [];
        _caret = null;
        IsFocused = false;
        _layoutDirty = true;
    }

    private void SetText(string value, bool notify)
    {
        var text = Sanitize(value ?? "");
        if (text == _text)
        {
            return;
        }
        _text = text;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, _text.Length);
        _typingRun = false;
        TextChanged(notify);
    }

    /// <summary>What the label shows must be made again (a mode changed), whatever the lines are.</summary>
    private void DisplayChanged()
    {
        _displayStale = true;
        _layoutDirty = true;
    }

    private void TextChanged(bool notify)
    {
        _displayStale = true;
        _layoutDirty = true;
        // Glyphs new to the font get their real advances when the frame is drawn; lay out again after that.
        _settleFrames = 2;
        Relayout();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void HandleKeyboard()
    {
        var ctrl = Input.GetKey(Key.Control);
        var shift = Input.GetKey(Key.Shift);
        var typed = Input.TypedText;
        if (!ctrl && typed.Length > 0)
        {
            InsertFiltered(typed.ToString(), typing: true);
        }
        if (ctrl)
        {
            if (Input.GetKeyDown(Key.A))
            {
                SelectAll();
            }
            if (Input.GetKeyDown(Key.C))
            {
                Copy();
            }
            if (Input.GetKeyDown(Key.X) && Copy())
            {
                DeleteRange(SelectionStart, SelectionEnd);
            }
            if (Input.GetKeyRepeat(Key.V))
            {
                InsertFiltered(Clipboard.Text, typing: false);
            }
            if (Input.GetKeyRepeat(Key.Z))
            {
                Undo();
            }
        }
        if (Input.GetKeyRepeat(Key.Left))
        {
            MoveHorizontal(-1, ctrl, shift);
        }
        if (Input.GetKeyRepeat(Key.Right))
        {
            MoveHorizontal(1, ctrl, shift);
        }
        if (Input.GetKeyRepeat(Key.Up))
        {
            MoveVertical(-1, shift);
        }
        if (Input.GetKeyRepeat(Key.Down))
        {
            MoveVertical(1, shift);
        }
        if (Input.GetKeyRepeat(Key.Home))
        {
            MoveCaret(ctrl ? 0 : _lineStarts[LineOf(CaretPosition)], shift);
        }
        if (Input.GetKeyRepeat(Key.End))
        {
            MoveCaret(ctrl ? _text.Length : _lineEnds[LineOf(CaretPosition)], shift);
        }
        if (Input.GetKeyRepeat(Key.Backspace))
        {
            DeleteBackward(ctrl);
        }
        if (Input.GetKeyRepeat(Key.Delete))
        {
            DeleteForward(ctrl);
        }
        if (Input.GetKeyRepeat(Key.Enter))
        {
            if (MultiLine && !ctrl)
            {
                InsertFiltered("\n", typing: false);
            }
            else
            {
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    private bool Copy()
    {
        if (Password || SelectionStart == SelectionEnd)
        {
            return false;
        }
        Clipboard.Text = _text[SelectionStart..SelectionEnd];
        return true;
    }

    private void MoveHorizontal(int direction, bool word, bool extend)
    {
        _typingRun = false;
        if (!extend && SelectionStart != SelectionEnd && !word)
        {
            MoveCaret(direction < 0 ? SelectionStart : SelectionEnd);
            return;
        }
        var to = direction < 0
            ? word ? PreviousWordStart(_text, CaretPosition) : PreviousCharacter(_text, CaretPosition)
            : word ? NextWordStart(_text, CaretPosition) : NextCharacter(_text, CaretPosition);
        MoveCaret(to, extend);
    }

    private void MoveVertical(int direction, bool extend)
    {
        _typingRun = false;
        var line = LineOf(CaretPosition);
        var target = line + direction;
        if (target < 0)
        {
            MoveCaret(0, extend);
        }
        else if (target >= _lineStarts.Count)
        {
            MoveCaret(_text.Length, extend);
        }
        else
        {
            MoveCaret(IndexAtX(target, XOf(CaretPosition, line)), extend);
        }
    }

    private void DeleteBackward(bool word)
    {
        if (SelectionStart != SelectionEnd)
        {
            DeleteRange(SelectionStart, SelectionEnd);
        }
        else if (CaretPosition > 0)
        {
            DeleteRange(word ? PreviousWordStart(_text, CaretPosition) : PreviousCharacter(_text, CaretPosition), CaretPosition);
        }
    }

    private void DeleteForward(bool word)
    {
        if (SelectionStart != SelectionEnd)
        {
            DeleteRange(SelectionStart, SelectionEnd);
        }
        else if (CaretPosition < _text.Length)
        {
            DeleteRange(CaretPosition, word ? NextWordStart(_text, CaretPosition) : NextCharacter(_text, CaretPosition));
        }
    }

    private void DeleteRange(int from, int to)
    {
        if (from >= to)
        {
            return;
        }
        PushUndo();
        _typingRun = false;
        _text = _text.Remove(from, to - from);
        CaretPosition = SelectionAnchor = from;
        TextChanged(true);
    }

    private void InsertFiltered(string text, bool typing)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var accepted = Filter(text, _text.AsSpan(0, start), _text.AsSpan(end), out _);
        if (accepted.Length == 0)
        {
            return;
        }
        if (!(typing && _typingRun && start == end))
        {
            PushUndo();
        }
        _typingRun = typing;
        _text = string.Concat(_text.AsSpan(0, start), accepted, _text.AsSpan(end));
        CaretPosition = SelectionAnchor = start + accepted.Length;
        TextChanged(true);
    }

    private void PushUndo()
    {
        if (_undo.Count == UNDO_DEPTH)
        {
            _undo.RemoveAt(0);
        }
        _undo.Add((_text, CaretPosition, SelectionAnchor));
    }

    /// <summary>The whole text as the rules allow it (a set text obeys them like typed text).</summary>
    private string Sanitize(string text) => Filter(text, default, default, out var changed) is var s && changed ? s : text;

    /// <summary>
    /// What of <paramref name="text"/> may go between <paramref name="before"/> and <paramref name="after"/>: line breaks
    /// become spaces in a single-line field, control characters go, the content type and the limit apply.
    /// </summary>
    private string Filter(string text, ReadOnlySpan<char> before, ReadOnlySpan<char> after, out bool changed)
    {
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - before.Length - after.Length) : int.MaxValue;
        var sb = new StringBuilder(Math.Min(text.Length, room == int.MaxValue ? text.Length : room));
        var hasPoint = before.Contains('.') || after.Contains('.');
        var hasMinus = before.Contains('-') || after.Contains('-');
        changed = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                // A CRLF pair is one line break.
                if (i + 1 < text.Length && text[i + 1] == '\n')
                {
                    changed = true;
                    continue;
                }
                c = '\n';
            }
            if (c == '\n' && !MultiLine)
            {
                c = ' ';
            }
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var width = pair ? 2 : 1;
            var at = before.Length + sb.Length;
            var ok = c == '\n' || !char.IsControl(c) && !char.IsSurrogate(c) || pair;
            ok &= ContentType switch
            {
                InputContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && at == 0 && !hasMinus,
                InputContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '-' && at == 0 && !hasMinus || c == '.' && !hasPoint,
                InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
                _ => true,
            };
            if (ok && sb.Length + width <= room)
            {
                sb.Append(c);
                if (pair)
                {
                    sb.Append(text[i + 1]);
                }
                hasPoint |= c == '.';
                hasMinus |= c == '-';
                changed |= c != text[i];
            }
            else
            {
                changed = true;
            }
            if (pair)
            {
                i++;
            }
        }
        return changed || sb.Length != text.Length ? sb.ToString() : text;
    }

    private void CaretMoved()
    {
        _blinkStart = Time.RealtimeSinceStartup;
        UpdateScroll();
        UpdateCaretGraphic();
    }

    private bool ViewChanged()
    {
        if (Viewport is not { } view)
        {
            return false;
        }
        return view.Rect.Size != _viewSize || PixelsPerUnit(view) != _pixelsPerUnit;
    }

    private RectTransform? Viewport => TextComponent?.Transform.Parent as RectTransform;

    private float PixelsPerUnit(RectTransform view)
    {
        var width = view.Rect.Width;
        if (width <= 0)
        {
            return 1;
        }
        var screen = RectTransformUtility.ScreenBounds(view, Canvas?.EventCamera).Width;
        return screen > 0 ? screen / width : 1;
    }

    private Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Advance of one character in canvas units, measured at the pixel size the renderer draws at.</summary>
    private float Advance(char c)
    {
        var size = TextComponent!.FontSize;
        return TextMeasurer.Current.Advance(c, size * _pixelsPerUnit) / _pixelsPerUnit;
    }

    private char Shown(int index) => Password && _text[index] != '\n' ? PASSWORD_MASK : _text[index];

    /// <summary>Breaks the text into lines, refreshes what the label shows, and places label, caret and scroll.</summary>
    private void Relayout()
    {
        if (!_layoutDirty || TextComponent == null || Viewport is not { } view)
        {
            return;
        }
        _layoutDirty = false;
        // What the player types is shown as typed, in the lines laid out here.
        TextComponent.RichText = false;
        TextComponent.Wrap = false;
        TextComponent.Alignment = TextAlignment.UpperLeft;
        _viewSize = view.Rect.Size;
        _pixelsPerUnit = PixelsPerUnit(view);
        _lineHeight = TextMeasurer.Current.LineHeight(TextComponent.FontSize * _pixelsPerUnit) / _pixelsPerUnit;
        BreakLines(MultiLine ? _viewSize.X - CaretWidth : 0);
        var linesChanged = !_newStarts.SequenceEqual(_lineStarts) || !_newEnds.SequenceEqual(_lineEnds);
        (_lineStarts, _newStarts) = (_newStarts, _lineStarts);
        (_lineEnds, _newEnds) = (_newEnds, _lineEnds);
        var display = linesChanged || _displayStale ? BuildDisplay() : _display;
        _displayStale = false;
        if (display != _display || TextComponent.Text != display)
        {
            _display = display;
            TextComponent.Text = display;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
        _widest = 0;
        for (var i = 0; i < _lineStarts.Count; i++)
        {
            _widest = MathF.Max(_widest, XOf(_lineEnds[i], i));
        }
        UpdateScroll();
        UpdateCaretGraphic();
    }

    private string BuildDisplay()
    {
        var sb = new StringBuilder(_text.Length + _lineStarts.Count);
        for (var line = 0; line < _lineStarts.Count; line++)
        {
            if (line > 0)
            {
                sb.Append('\n');
            }
            for (var i = _lineStarts[line]; i < _lineEnds[line]; i++)
            {
                sb.Append(Shown(i));
            }
        }
        return sb.ToString();
    }

    /// <summary>Lines into the spare lists: at line breaks, and (with a width) before what would overflow, at a space or between wide characters.</summary>
    private void BreakLines(float width)
    {
        _newStarts.Clear();
        _newEnds.Clear();
        var start = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < _text.Length; i++)
        {
            var c = Shown(i);
            if (c == '\n')
            {
                _newStarts.Add(start);
                _newEnds.Add(i);
                start = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            var advance = Advance(c);
            if (width > 0 && x + advance > width && i > start && c != ' ')
            {
                var next = HeadlessTextMeasurer.IsWide(c) || lastBreak <= start ? i : lastBreak;
                _newStarts.Add(start);
                _newEnds.Add(next);
                start = next;
                x = 0;
                for (var j = start; j < i; j++)
                {
                    x += Advance(Shown(j));
                }
                lastBreak = -1;
            }
            x += advance;
            if (c == ' ' || HeadlessTextMeasurer.IsWide(c))
            {
                lastBreak = i + 1;
            }
        }
        _newStarts.Add(start);
        _newEnds.Add(_text.Length);
    }

    private int LineOf(int index)
    {
        for (var line = _lineStarts.Count - 1; line > 0; line--)
        {
            if (_lineStarts[line] <= index)
            {
                return line;
            }
        }
        return 0;
    }

    private float XOf(int index, int line)
    {
        var x = 0f;
        for (var i = _lineStarts[line]; i < index && i < _lineEnds[line]; i++)
        {
            x += Advance(Shown(i));
        }
        return x;
    }

    /// <summary>The caret index on <paramref name="line"/> nearest to <paramref name="x"/>.</summary>
    private int IndexAtX(int line, float x)
    {
        var pen = 0f;
        for (var i = _lineStarts[line]; i < _lineEnds[line]; i++)
        {
            var advance = Advance(Shown(i));
            if (x < pen + advance / 2)
            {
                return i;
            }
            pen += advance;
        }
        return _lineEnds[line];
    }

    private int HitTest(Vector2 screen, Camera? camera)
    {
        if (TextComponent?.Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, camera, out var local))
        {
            return -1;
        }
        var r = rt.Rect;
        var line = Math.Clamp((int)MathF.Floor((r.YMax - local.Y) / _lineHeight), 0, _lineStarts.Count - 1);
        return IndexAtX(line, local.X - r.X);
    }

    /// <summary>Keeps the caret inside the viewport and places the label (and the caret's rectangle with it).</summary>
    private void UpdateScroll()
    {
        if (TextComponent?.Transform is not RectTransform rt || _lineStarts.Count == 0)
        {
            return;
        }
        var line = LineOf(CaretPosition);
        var caretX = XOf(CaretPosition, line);
        var view = _viewSize;
        if (caretX - _scrollX > view.X - CaretWidth)
        {
            _scrollX = caretX - view.X + CaretWidth;
        }
        if (caretX < _scrollX)
        {
            _scrollX = caretX;
        }
        _scrollX = Math.Clamp(_scrollX, 0, MathF.Max(0, _widest + CaretWidth - view.X));
        var height = _lineStarts.Count * _lineHeight;
        if (line * _lineHeight < _scrollY)
        {
            _scrollY = line * _lineHeight;
        }
        if ((line + 1) * _lineHeight > _scrollY + view.Y)
        {
            _scrollY = (line + 1) * _lineHeight - view.Y;
        }
        _scrollY = Math.Clamp(_scrollY, 0, MathF.Max(0, height - view.Y));
        // One line sits in the middle of the viewport; more start at its top.
        var top = MultiLine ? 0 : MathF.Max(0, (view.Y - _lineHeight) / 2);
        Place(rt, new Vector2(-_scrollX, _scrollY - top), new Vector2(MathF.Max(_widest, view.X) + CaretWidth, height));
        if (EnsureCaret() is { } caret)
        {
            Place((RectTransform)caret.Transform, rt.AnchoredPosition, rt.SizeDelta);
        }
    }

    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    private void UpdateCaretGraphic()
    {
        var caret = _caret;
        if (caret == null && !IsFocused || EnsureCaret() is not { } c)
        {
            return;
        }
        caret = c;
        caret.Color = CaretColor;
        caret.SelectionColor = SelectionColor;
        caret.LineHeight = _lineHeight;
        caret.CaretWidth = CaretWidth;
        var line = LineOf(CaretPosition);
        caret.CaretLine = line;
        caret.CaretX = XOf(CaretPosition, line);
        var blink = CaretBlinkRate <= 0 || (Time.RealtimeSinceStartup - _blinkStart) % CaretBlinkRate < CaretBlinkRate / 2;
        caret.CaretShown = IsFocused && blink && SelectionStart == SelectionEnd;
        _spans.Clear();
        if (!IsFocused || SelectionStart == SelectionEnd)
        {
            caret.SetSelection(_spans);
            return;
        }
        var first = LineOf(SelectionStart);
        var last = LineOf(SelectionEnd);
        for (var l = first; l <= last; l++)
        {
            var x0 = XOf(Math.Max(SelectionStart, _lineStarts[l]), l);
            var x1 = XOf(Math.Min(SelectionEnd, _lineEnds[l]), l);
            // A selected line break shows as a sliver, so selecting across lines is visible.
            if (l < last)
            {
                x1 += CaretWidth * 2;
            }
            _spans.Add((x0, x1, l));
        }
        caret.SetSelection(_spans);
    }

    /// <summary>The caret graphic, made beside the label the first time it is needed (or found there, in a copy).</summary>
    private InputFieldCaret? EnsureCaret()
    {
        if (_caret is { IsAlive: true })
        {
            return _caret;
        }
        if (Viewport is not { } view)
        {
            return null;
        }
        for (var i = 0; i < view.Children.Count; i++)
        {
            if (view.Children[i].SceneObject.GetComponent<InputFieldCaret>() is { } found)
            {
                return _caret = found;
            }
        }
        var obj = SceneObject.CreateUI("Caret", view);
        obj.Layer = SceneObject.Layer;
        return _caret = obj.AddComponent<InputFieldCaret>();
    }

    private static int PreviousCharacter(string text, int index) =>
        index <= 0 ? 0 : index >= 2 && char.IsSurrogatePair(text[index - 2], text[index - 1]) ? index - 2 : index - 1;

    private static int NextCharacter(string text, int index) =>
        index >= text.Length ? text.Length : index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? index + 2 : index + 1;

    /// <summary>Space, word (letters and digits), punctuation; each wide character is a word of its own.</summary>
    private static int ClassOf(char c) =>
        char.IsWhiteSpace(c) ? 0 : HeadlessTextMeasurer.IsWide(c) ? 3 : char.IsLetterOrDigit(c) || c == '_' ? 1 : 2;

    /// <summary>Where a word move to the right ends: past the word (or wide character) at the caret and the spaces after it.</summary>
    internal static int NextWordStart(string text, int index)
    {
        var i = index;
        if (i < text.Length)
        {
            var cls = ClassOf(text[i]);
            if (cls == 3)
            {
                i++;
            }
            else if (cls != 0)
            {
                while (i < text.Length && ClassOf(text[i]) == cls)
                {
                    i++;
                }
            }
        }
        while (i < text.Length && ClassOf(text[i]) == 0)
        {
            i++;
        }
        return i;
    }

    /// <summary>Where a word move to the left ends: back over spaces, then to the start of the word (or wide character) before them.</summary>
    internal static int PreviousWordStart(string text, int index)
    {
        var i = index;
        while (i > 0 && ClassOf(text[i - 1]) == 0)
        {
            i--;
        }
        if (i > 0)
        {
            var cls = ClassOf(text[i - 1]);
            if (cls == 3)
            {
                return i - 1;
            }
            while (i > 0 && ClassOf(text[i - 1]) == cls)
            {
                i--;
            }
        }
        return i;
    }
}

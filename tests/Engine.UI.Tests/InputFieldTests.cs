/*
 * Exercises the text input field end to end: simulated keys, typed text, clipboard and pointer go
 * in, and text, caret, selection, scroll offset and drawn output are checked. Field builds a field
 * from an option string, Run turns a step such as "key:ctrl+A" into input plus the frames that
 * process it, and Marked writes the text with caret and anchor marks for comparison. Typing
 * reaches a field only while it is focused, so tests call ActivateInputField or tap it first.
 * Input and Clipboard are static and shared by the steps, so their order matters.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Inputs;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using TestSupport;

namespace Engine.UI.Tests;

public sealed class InputFieldTests : IDisposable
{
    // Screen 640x1136: the field (400x60 at the canvas centre) spans x 120..520; its viewport is inset 10 on each side.
    private static readonly Vector2 _centre = new(320, 568);
    private readonly UITestBed _bed = new();

    /// <summary>
    /// The clipboard is static and outlives the test instance, so it is reset here to keep copied
    /// text from reaching the next test.
    /// </summary>
    public void Dispose()
    {
        Clipboard.Text = "";
        _bed.Dispose();
    }

    /// <summary>
    /// Steps: "type:TEXT", "key:[ctrl+][shift+]KEY", "paste:TEXT" (through the clipboard and control+V).
    /// Expected: the text with "|" at the caret and "&lt;" at the selection's anchor when one is selected.
    /// </summary>
    public static TheoryData<string, string, string[], string> Editing => new()
    {
        { "insert CJK", "", ["type:你好", "type:世界"], "你好世界|" },
        { "markup kept as typed", "", ["type:<b>粗</b>"], "<b>粗</b>|" },
        { "backspace", "", ["type:abc", "key:Backspace"], "ab|" },
        { "delete at home", "", ["type:abc", "key:Home", "key:Delete"], "|bc" },
        { "left collapses a selection", "", ["type:abcd", "key:shift+Left", "key:shift+Left", "key:Left"], "ab|cd" },
        { "typing replaces the selection", "", ["type:abcd", "key:shift+Left", "key:shift+Left", "type:X"], "abX|" },
        { "shift+home selects to the start", "", ["type:abc", "key:Left", "key:shift+Home"], "|ab<c" },
        { "select all and delete", "", ["type:hello", "key:ctrl+A", "key:Backspace"], "|" },
        { "word left", "", ["type:hello big world", "key:ctrl+Left"], "hello big |world" },
        { "word left twice", "", ["type:hello big world", "key:ctrl+Left", "key:ctrl+Left"], "hello |big world" },
        { "word right", "", ["type:hello big world", "key:Home", "key:ctrl+Right"], "hello |big world" },
        { "word select", "", ["type:hello big world", "key:Home", "key:ctrl+shift+Right"], "<hello |big world" },
        { "word delete", "", ["type:hello world", "key:ctrl+Backspace"], "hello |" },
        { "each ideograph is a word", "", ["type:你好 abc", "key:ctrl+Left", "key:ctrl+Left"], "你|好 abc" },
        { "surrogate pair moves as one", "", ["type:a😀", "key:Left"], "a|😀" },
        { "surrogate pair deletes as one", "", ["type:a😀", "key:Backspace"], "a|" },
        { "character limit", "limit=5", ["type:abcdefg"], "abcde|" },
        { "limit counts what the selection frees", "limit=5", ["type:abcde", "key:shift+Left", "key:shift+Left", "type:xyz"], "abcxy|" },
        { "limit never splits a pair", "limit=2", ["type:a😀"], "a|" },
        { "integer", "int", ["type:-12a3-4.5"], "-12345|" },
        { "integer minus only first", "int", ["type:12", "key:Home", "type:-", "key:End", "type:-"], "-12|" },
        { "decimal", "decimal", ["type:-3.1.4"], "-3.14|" },
        { "alphanumeric", "alnum", ["type:ab c!9_张"], "abc9|" },
        { "paste newlines into one line", "", ["paste:line1\r\nline2\nline3"], "line1 line2 line3|" },
        { "paste newlines into many lines", "multi", ["paste:line1\r\nline2\rline3"], "line1\nline2\nline3|" },
        { "paste keeps the limit", "limit=4", ["type:ab", "paste:cdef"], "abcd|" },
        { "paste filtered by content type", "int", ["paste:1 234\n5"], "12345|" },
        { "enter makes a line", "multi", ["type:ab", "key:Enter", "type:cd"], "ab\ncd|" },
        { "up keeps the column", "multi", ["type:abc", "key:Enter", "type:de", "key:Up"], "ab|c\nde" },
        { "down past the end goes to the end", "multi", ["type:abc", "key:Enter", "type:de", "key:Home", "key:Down"], "abc\nde|" },
        { "end of a line", "multi", ["type:abc", "key:Enter", "type:de", "key:Up", "key:Home", "key:End"], "abc|\nde" },
        { "undo a typed run at once", "", ["type:ab", "type:cd", "key:ctrl+Z"], "|" },
        { "undo a delete", "", ["type:abc", "key:Backspace", "key:Backspace", "key:ctrl+Z"], "ab|" },
        { "undo after a move starts a new run", "", ["type:ab", "key:Left", "type:X", "key:ctrl+Z"], "a|b" },
        { "undo a paste", "", ["type:ab", "paste:cd", "key:ctrl+Z"], "ab|" },
        { "control characters are dropped", "", ["type:a\tb\u0001c"], "abc|" },
    };

    /// <summary>
    /// Rows run in one field from first step to last. For "left collapses a selection", typing abcd
    /// puts the caret at 4, two shift+Left move it to 2 with the anchor at 4, and a plain Left
    /// drops the selection at its left end: ab|cd. For "limit counts what the selection frees",
    /// replacing 2 of 5 characters leaves room for 2, so xyz enters as xy. Lengths count UTF-16
    /// units: a😀 takes 3, so a limit of 2 drops the whole pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(Editing))]
    public void Editing_keys_and_typed_text_change_text_caret_and_selection(string name, string options, string[] steps, string expected)
    {
        var field = Field(options);
        field.ActivateInputField();
        foreach (var step in steps)
        {
            Run(step);
        }
        // The row's name is passed as the failure message. Focus must survive every row, which is
        // why Enter appears in multi-line rows alone: in a single-line field it submits and ends
        // editing.
        Assert.True(field.IsFocused, name);
        Assert.Equal(expected, Marked(field));
    }

    [Fact]
    public void Copy_and_cut_go_through_the_clipboard()
    {
        var field = Field("");
        field.ActivateInputField();
        Run("type:hello");
        // The caret moves from 5 to 3 with the anchor left at 5, so the copy takes "lo" and leaves
        // the text as it is.
        Run("key:shift+Left");
        Run("key:shift+Left");
        Run("key:ctrl+C");
        Assert.Equal("lo", Clipboard.Text);
        Run("key:Home");
        // From Home this selects the first character, which the cut removes from the text as well
        // as copying.
        Run("key:shift+Right");
        Run("key:ctrl+X");
        Assert.Equal("h", Clipboard.Text);
        Assert.Equal("|ello", Marked(field));
    }

    [Fact]
    public void A_password_is_masked_in_the_draw_list_never_copied_and_never_logged()
    {
        // Capturing starts before the field is built, so messages from its setup are checked too.
        using var log = new LogCapture();
        var field = Field("password");
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.ActivateInputField();
        Run("type:s3cret");
        Run("key:ctrl+A");
        Run("key:ctrl+C");
        // Cut must do nothing at all in password mode: if it removed the selection without
        // copying, the text check below would fail.
        Run("key:ctrl+X");
        _bed.Frame();

        Assert.Equal("s3cret", field.Text);
        // Listeners receive the real text; the masking applies to what is shown.
        Assert.Equal("s3cret", changes[^1]);
        Assert.Equal("", Clipboard.Text);
        // Joins the text of all drawn runs, skipping commands that have none. The result must be
        // six bullets, one per character, which also shows that the placeholder is not drawn.
        var shown = string.Concat(_bed.DrawList.Commands.ToArray().Where(c => c.Runs != null).SelectMany(c => c.Runs!).Select(r => r.Text));
        Assert.Equal("••••••", shown);
        // The shorter "cret" also catches a message that holds the typed text without its first
        // characters.
        Assert.DoesNotContain(log.Messages, m => m.Contains("s3cret") || m.Contains("cret"));
        Assert.DoesNotContain("s3cret", field.ToString());
    }

    [Fact]
    public void A_text_set_before_password_mode_is_masked_too()
    {
        // Views set properties in the order they are written; the text may come first.
        var field = Field("");
        field.Text = "hunter2";
        // Switching the mode on must also mask text that is already there: seven characters, seven
        // bullets.
        field.Password = true;
        _bed.Frame();
        Assert.Equal("•••••••", field.TextComponent!.Text);
    }

    [Fact]
    public void Markup_typed_by_the_player_is_drawn_as_typed()
    {
        var field = Field("");
        field.ActivateInputField();
        Run("type:<color=red>红</color>");
        _bed.Frame();
        var runs = _bed.DrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).SelectMany(c => c.Runs!).ToArray();
        // One run holding the tags themselves is expected. Had the text been parsed as markup, the
        // run would hold the inner character without them.
        Assert.Equal("<color=red>红</color>", Assert.Single(runs).Text);
    }

    [Fact]
    public void A_tap_starts_editing_a_tap_outside_ends_it_and_enter_submits()
    {
        var field = Field("");
        var events = new List<string>();
        field.OnSubmit.AddListener(t => events.Add("submit:" + t));
        field.OnEndEdit.AddListener(t => events.Add("end:" + t));

        // Typed before the field has focus, so none of it may show up in the events below.
        Run("type:ignored");
        Tap(_centre);
        Assert.True(field.IsFocused);
        Assert.Same(field.SceneObject, _bed.Events.SelectedObject);
        Run("type:你好");
        // The field is 60 units high, reaching 30 above its centre, so a tap 300 away lies well
        // outside. It ends the edit without a submit and clears the selected object.
        Tap(_centre + new Vector2(0, 300));
        Assert.False(field.IsFocused);
        Assert.Null(_bed.Events.SelectedObject);
        Run("type:x");

        // The two ideographs end at about x 170, so a tap at x 320 falls behind them and puts the
        // caret at the end; "!" is therefore appended.
        Tap(_centre);
        Run("type:!");
        Run("key:Enter");
        Assert.False(field.IsFocused);
        // Enter raises submit before end, both with the full text. The "x" typed between the edits
        // is missing because nothing had focus then.
        Assert.Equal(["end:你好", "submit:你好!", "end:你好!"], events);
    }

    [Fact]
    public void A_tap_in_the_text_places_the_caret_and_a_drag_selects()
    {
        var field = Field("");
        field.Text = "abcdefgh";
        // Font size 20 without a font: each Latin character is 10 units wide; the text starts at x 130.
        Tap(_centre);
        // The caret goes to the nearest gap between characters: 31 units in is 3.1 characters, so
        // index 3.
        Tap(new Vector2(130 + 31, 568));
        Assert.Equal("abc|defgh", Marked(field));

        // The press at 9 units rounds to index 1, not 0, and becomes the anchor. Dragging to 52
        // units puts the caret at index 5, so the anchor mark stands before the caret mark.
        Input.SetMousePosition(new Vector2(130 + 9, 568));
        Input.SetMouseButton(MouseButton.Left, true);
        _bed.Frame();
        _bed.MouseMove(new Vector2(130 + 52, 568));
        _bed.MouseUp();
        Assert.Equal("a<bcde|fgh", Marked(field));
    }

    [Fact]
    public void Text_longer_than_the_field_scrolls_to_keep_the_caret_in_view()
    {
        var field = Field("");
        field.ActivateInputField();
        Run("type:" + new string('x', 60));
        // 60 characters of 10 units in a 380-unit viewport (caret 2 wide).
        Assert.Equal(600 + 2 - 380, field.Scroll.X, 3);
        Run("key:Home");
        Assert.Equal(0, field.Scroll.X);
        var text = (RectTransform)field.TextComponent!.Transform;
        // Scrolling moves the text component itself, so its position has to return to 0 along with
        // the scroll value.
        Assert.Equal(0, text.AnchoredPosition.X);
    }

    [Fact]
    public void A_multi_line_field_wraps_and_scrolls_down_with_the_caret()
    {
        var field = Field("multi");
        field.ActivateInputField();
        // Ideographs of 20 units: 18 fit in 380 less the caret. Lines are 24 apart; the viewport is 40 high.
        Run("type:" + new string('字', 40));
        // (380 - 2) / 20 is 18.9, so 18 fit on a line and 40 characters split into 18, 18 and 4.
        Assert.Equal(3, field.LineCount);
        // Three lines of 24 make 72 units; with 40 visible the field scrolls down by 32 to show
        // the last line.
        Assert.Equal(3 * 24 - 40, field.Scroll.Y, 3);
        // The breaks made by wrapping appear as newline characters in the text component, although
        // none were typed.
        Assert.Equal(string.Join('\n', new string('字', 18), new string('字', 18), new string('字', 4)), field.TextComponent!.Text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty_and_set_text_obeys_the_rules()
    {
        var field = Field("int");
        var placeholder = field.Placeholder!;
        _bed.Frame();
        Assert.True(placeholder.Enabled);
        // Text set from code passes through the same filter as typed text, so the letters are
        // dropped. The placeholder is checked without a frame in between: it has to switch as soon
        // as the text is set.
        field.Text = "12ab3";
        Assert.Equal("123", field.Text);
        Assert.False(placeholder.Enabled);
        field.Text = "";
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void An_idle_focused_field_allocates_nothing_per_frame()
    {
        var field = Field("");
        field.ActivateInputField();
        Run("type:空闲 idle");
        // Warm-up frames let one-time allocations, such as buffers that grow on first use, happen
        // before the measurement.
        for (var i = 0; i < 10; i++)
        {
            _bed.Frame();
        }
        _bed.Retained.Enabled = false;
        // The counter is a running total for the current thread, so the difference covers the 100
        // frames alone. Any allocation added inside the measured loop would fail the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _bed.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Builds canvas, field, masked viewport, placeholder and text, then applies comma-separated
    /// options, for example "multi,limit=5". The inset of 10 per side turns 400x60 into the 380x40
    /// viewport that the scroll tests calculate with. The final frame lays everything out before
    /// the test begins.
    /// </summary>
    private InputField Field(string options)
    {
        var canvas = UITestBed.CreateCanvas();
        var field = UITestBed.Add<InputField>(canvas.Transform, "Field", Vector2.Zero, new Vector2(400, 60));
        field.SceneObject.AddComponent<Image>();
        var viewport = SceneObject.CreateUI("Viewport", field.Transform);
        viewport.Layer = 5;
        viewport.AddComponent<RectMask>();
        var vrt = viewport.RectTransform!;
        vrt.StretchToParent();
        vrt.OffsetMin = new Vector2(10, 10);
        vrt.OffsetMax = new Vector2(-10, -10);
        var placeholder = UITestBed.Add<Text>(vrt, "Placeholder", Vector2.Zero, new Vector2(380, 40));
        placeholder.Text = "请输入";
        var text = UITestBed.Add<Text>(vrt, "Text", Vector2.Zero, new Vector2(380, 40));
        text.FontSize = 20;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        foreach (var option in options.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (option)
            {
                case "multi":
                    field.MultiLine = true;
                    break;
                case "password":
                    field.Password = true;
                    break;
                case "int":
                    field.ContentType = InputContentType.IntegerNumber;
                    break;
                case "decimal":
                    field.ContentType = InputContentType.DecimalNumber;
                    break;
                case "alnum":
                    field.ContentType = InputContentType.Alphanumeric;
                    break;
                default:
                    // Whatever matches no other case is taken as "limit=N": "limit=5" gives 5,
                    // while a misspelt option throws here instead of being ignored.
                    field.CharacterLimit = int.Parse(option["limit=".Length..]);
                    break;
            }
        }
        _bed.Frame();
        return field;
    }

    /// <summary>
    /// Performs one step and runs the frames it needs. The split is at the first colon, so further
    /// colons stay in the argument; a step without a colon throws. Kinds other than "type" and
    /// "paste" are treated as keys.
    /// </summary>
    private void Run(string step)
    {
        var colon = step.IndexOf(':');
        var (kind, arg) = (step[..colon], step[(colon + 1)..]);
        switch (kind)
        {
            case "type":
                Input.TypeText(arg);
                _bed.Frame();
                break;
            case "paste":
                // The clipboard must be filled before control+V is pressed, since the field reads
                // it while handling the key.
                Clipboard.Text = arg;
                Run("key:ctrl+V");
                break;
            default:
                var parts = arg.Split('+');
                // The key comes last, after its modifiers: "ctrl+shift+Right" gives Right with
                // both flags set. The name must match a Key member exactly, including case.
                var key = Enum.Parse<Key>(parts[^1]);
                var ctrl = parts.Contains("ctrl");
                var shift = parts.Contains("shift");
                // Modifiers go down before the key and within the same frame, so the field sees
                // them together.
                Input.SetKey(Key.Control, ctrl);
                Input.SetKey(Key.Shift, shift);
                Input.SetKey(key, true);
                _bed.Frame();
                Input.SetKey(key, false);
                Input.SetKey(Key.Control, false);
                Input.SetKey(Key.Shift, false);
                // This second frame lets the release be seen; without it, the same key in two
                // successive steps would look like one long press.
                _bed.Frame();
                break;
        }
    }

    /// <summary>
    /// Presses and releases at one point, so no drag and no selection arises from it.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _bed.MouseDown(at);
        _bed.MouseUp();
    }

    /// <summary>
    /// Writes caret and anchor into the text so that one string comparison covers both. With equal
    /// positions nothing is selected and a single "|" is inserted.
    /// </summary>
    private static string Marked(InputField field)
    {
        var text = field.Text;
        if (field.SelectionAnchor == field.CaretPosition)
        {
            return text.Insert(field.CaretPosition, "|");
        }
        var first = Math.Min(field.CaretPosition, field.SelectionAnchor);
        var second = Math.Max(field.CaretPosition, field.SelectionAnchor);
        var firstMark = first == field.CaretPosition ? "|" : "<";
        var secondMark = second == field.CaretPosition ? "|" : "<";
        // The later mark goes in first, so the earlier index stays valid. With caret 5 and anchor
        // 1, abcdefgh becomes abcde|fgh and then a<bcde|fgh.
        return text.Insert(second, secondMark).Insert(first, firstMark);
    }
}

/*
 * Proves that a canvas is redrawn when something that shapes its drawing changes, and is left
 * alone otherwise. The constructor builds two root canvases, Screen and Other, plus a canvas
 * nested in Screen on the "viewport" object, and draws one frame so that all later frames start
 * from a kept list. Tests change something, step a frame, then read which canvases the builder
 * rebuilt and whether the kept list equals a full rebuild. Disposing the bed repeats that
 * comparison's assertion, so a mismatch also fails tests that don't ask for it.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using TestSupport;

namespace Engine.UI.Tests;

/// <summary>
/// Canvases keep their commands between frames: each kind of change must redraw its canvas (and only it), and the
/// list drawn must equal a full rebuild of the same frame.
/// </summary>
public sealed class RetainedDrawingTests : IDisposable
{
    /// <summary>
    /// Shared by the sprites here, so the sprite cases differ from the starting sprite in rect and
    /// border, not in texture.
    /// </summary>
    private static readonly Texture2D _texture = Texture2D.Solid(8, 8, Color.White, "white");

    private readonly UITestBed _bed = new();
    private readonly Canvas _screen;
    private readonly Canvas _list;
    private readonly Canvas _other;
    private readonly Image _image;
    private readonly Image _sliced;
    private readonly Image _filled;
    private readonly RawImage _raw;
    private readonly Text _text;
    private readonly CanvasGroup _group;
    private readonly Image _inGroup;
    private readonly Mask _mask;
    private readonly RectTransform _content;
    private readonly Image _row;

    public RetainedDrawingTests()
    {
        _screen = UITestBed.CreateCanvas("Screen");
        _image = UITestBed.Add<Image>(_screen.Transform, "image", new Vector2(-100, 300), new Vector2(80, 40));
        // The border gives slicing something to work on: 2 units off each side of the 8 x 8
        // texture leave a 4 x 4 centre. Without it the image type, hollow frame and border scale
        // cases could change nothing visible.
        _image.Sprite = new Sprite(_texture, border: new Vector4(2, 2, 2, 2));
        _sliced = UITestBed.Add<Image>(_screen.Transform, "sliced", new Vector2(-200, 300), new Vector2(80, 40));
        (_sliced.Sprite, _sliced.ImageType) = (_image.Sprite, ImageType.Sliced);
        // Starts half filled, because a completely filled image would look the same whatever its
        // fill origin or method, and those cases must alter the draw list.
        _filled = UITestBed.Add<Image>(_screen.Transform, "filled", new Vector2(200, 300), new Vector2(80, 40));
        (_filled.ImageType, _filled.FillAmount) = (ImageType.Filled, 0.5f);
        _raw = UITestBed.Add<RawImage>(_screen.Transform, "raw", new Vector2(100, 300), new Vector2(40, 40));
        _text = UITestBed.Add<Text>(_screen.Transform, "text", new Vector2(0, 200), new Vector2(200, 40));
        _text.Text = "<color=red>金币</color> 12";
        _group = UITestBed.Add<CanvasGroup>(_screen.Transform, "group", new Vector2(0, 100), new Vector2(100, 100));
        // Below 1 so that disabling the group changes what its child looks like; at 1 the "group
        // disabled" case would draw the same picture.
        _group.Alpha = 0.8f;
        _inGroup = UITestBed.Add<Image>(_group.Transform, "inGroup", Vector2.Zero, new Vector2(50, 50));
        _mask = UITestBed.Add<Mask>(_screen.Transform, "viewport", new Vector2(0, -200), new Vector2(300, 200));
        _mask.AddComponent<Image>().Color = Color.Gray;
        // A canvas on the mask's own object, sorted between Screen (0) and Other (2). Its name is
        // that of the object, which is why the expected rebuilds below say "viewport".
        _list = _mask.AddComponent<Canvas>();
        _list.OverrideSorting = true;
        _list.SortingOrder = 1;
        _content = SceneObject.CreateUI("content", _mask.Transform).RectTransform!;
        _content.SizeDelta = new Vector2(300, 600);
        // Rows are 60 apart, from y 250 down to -290, while the viewport shows about -100 to 100.
        // Rows 3 to 5 lie wholly inside it, row 6 (-135 to -85) partly, and the rest outside.
        for (var i = 0; i < 10; i++)
        {
            UITestBed.Add<Image>(_content, "row" + i, new Vector2(0, 250 - i * 60), new Vector2(280, 50)).Color = new Color(i / 10f, 0.5f, 0.5f, 1);
        }
        // Row 4 sits at y 250 - 4 * 60 = 10, in the middle of the viewport, so recolouring it is a
        // change that can be seen.
        _row = _content.GetChild(4).SceneObject.GetComponent<Image>()!;
        // Comes after the viewport among Screen's children, so Screen has graphics of its own on
        // both sides of the nested canvas.
        UITestBed.Add<Image>(_screen.Transform, "footer", new Vector2(0, -400), new Vector2(300, 40));
        _other = UITestBed.CreateCanvas("Other", sortingOrder: 2);
        UITestBed.Add<Image>(_other.Transform, "badge", new Vector2(200, -400), new Vector2(30, 30)).Color = Color.Red;
        // The first frame builds everything. Tests rely on it: their next frame must find nothing
        // to rebuild.
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Each entry pairs a change with the names of the canvases it must rebuild. Moving a graphic
    /// to another canvas rebuilds the one it left and the one it joined, and a screen resize
    /// rebuilds all three. Switching off the nested canvas or its sorting override is expected to
    /// rebuild Screen alone, not "viewport". A change must alter the drawn commands, or the theory
    /// fails on its before and after comparison.
    /// </summary>
    private static readonly Dictionary<string, (Action<RetainedDrawingTests> Change, string[] Redrawn)> _changes = new()
    {
        ["colour"] = (t => t._image.Color = Color.Green, ["Screen"]),
        ["tint"] = (t => t._image.TintColor = Color.Gray, ["Screen"]),
        ["material"] = (t => t._image.Material = new Material("UI/Gray"), ["Screen"]),
        ["sprite"] = (t => t._image.Sprite = new Sprite(_texture, new Rect(0, 0, 4, 4)), ["Screen"]),
        ["override sprite"] = (t => t._image.OverrideSprite = new Sprite(_texture, new Rect(4, 4, 4, 4)), ["Screen"]),
        ["image type"] = (t => t._image.ImageType = ImageType.Sliced, ["Screen"]),
        ["fill amount"] = (t => t._filled.FillAmount = 0.25f, ["Screen"]),
        ["fill origin"] = (t => t._filled.FillOrigin = 1, ["Screen"]),
        ["fill method"] = (t => t._filled.FillMethod = FillMethod.Vertical, ["Screen"]),
        ["hollow frame"] = (t => t._sliced.FillCenter = false, ["Screen"]),
        ["border scale"] = (t => t._sliced.PixelsPerUnitMultiplier = 2, ["Screen"]),
        ["preserve aspect"] = (t => t._image.PreserveAspect = true, ["Screen"]),
        ["raw texture"] = (t => t._raw.Texture = _texture, ["Screen"]),
        ["raw uv"] = (t => t._raw.UvRect = new Rect(0.5f, 0, 0.5f, 1), ["Screen"]),
        ["text"] = (t => t._text.Text = "13", ["Screen"]),
        ["font size"] = (t => t._text.FontSize = 30, ["Screen"]),
        ["alignment"] = (t => t._text.Alignment = TextAlignment.MiddleCenter, ["Screen"]),
        ["position"] = (t => t._image.RectTransform.AnchoredPosition = new Vector2(-90, 300), ["Screen"]),
        ["size"] = (t => t._image.RectTransform.SizeDelta = new Vector2(60, 40), ["Screen"]),
        ["pivot"] = (t => t._image.RectTransform.Pivot = Vector2.Zero, ["Screen"]),
        ["anchors"] = (t => t._image.RectTransform.AnchorMax = new Vector2(0.6f, 0.5f), ["Screen"]),
        ["scale"] = (t => t._image.Transform.LocalScale = new Vector3(2, 1, 1), ["Screen"]),
        ["rotation"] = (t => t._image.Transform.LocalEulerAngles = new Vector3(0, 0, 30), ["Screen"]),
        ["parent moved"] = (t => t._group.SceneObject.RectTransform!.AnchoredPosition = new Vector2(10, 100), ["Screen"]),
        ["deactivated"] = (t => t._image.SceneObject.SetActive(false), ["Screen"]),
        ["parent deactivated"] = (t => t._group.SceneObject.SetActive(false), ["Screen"]),
        ["graphic disabled"] = (t => t._image.Enabled = false, ["Screen"]),
        ["graphic added"] = (t => t._group.AddComponent<Image>(), ["Screen"]),
        ["group alpha"] = (t => t._group.Alpha = 0.5f, ["Screen"]),
        ["group disabled"] = (t => t._group.Enabled = false, ["Screen"]),
        ["mask graphic hidden"] = (t => t._mask.ShowMaskGraphic = false, ["viewport"]),
        ["sibling order"] = (t => t._text.Transform.SetAsFirstSibling(), ["Screen"]),
        ["reparented"] = (t => t._image.Transform.SetParent(t._other.Transform, false), ["Screen", "Other"]),
        ["new object"] = (t => UITestBed.Add<Image>(t._other.Transform, "new", Vector2.Zero, new Vector2(9, 9)), ["Other"]),
        ["list scrolled"] = (t => t._content.AnchoredPosition = new Vector2(0, 90), ["viewport"]),
        ["list row recoloured"] = (t => t._row.Color = Color.Black, ["viewport"]),
        ["viewport moved"] = (t => t._mask.SceneObject.RectTransform!.AnchoredPosition = new Vector2(0, -180), ["viewport"]),
        ["sorting order"] = (t => t._list.SortingOrder = 5, ["viewport"]),
        ["sorting override off"] = (t => t._list.OverrideSorting = false, ["Screen"]),
        ["canvas disabled"] = (t => t._list.Enabled = false, ["Screen"]),
        ["screen resized"] = (_ => Screen.SetSize(480, 800), ["Screen", "viewport", "Other"]),
    };

    /// <summary>
    /// Hands xUnit plain strings, which it can show as test names; the delegates are looked up by
    /// key inside the test.
    /// </summary>
    public static TheoryData<string> Changes => [.. _changes.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redraws_its_canvas_only_and_matches_a_full_rebuild(string kind)
    {
        var (change, redrawn) = _changes[kind];
        var before = DrawListText.Of(_bed.DrawList);
        // A still frame comes first, so that any canvas listed after the change was rebuilt
        // because of it and not left over from the setup.
        _bed.Frame();
        Assert.Empty(_bed.Renderer.Builder.RebuiltCanvases);

        change(this);
        _bed.Frame();

        // Both sides are sorted since the order of rebuilding doesn't matter. The sequences must
        // match in length too, so an extra canvas, or one listed twice, fails.
        Assert.Equal(redrawn.Order(), _bed.Renderer.Builder.RebuiltCanvases.Select(c => c.Name).Order());
        // Guards the case itself: a change with no effect on the commands would let a stale list
        // pass the comparison below.
        Assert.NotEqual(before, DrawListText.Of(_bed.DrawList));
        _bed.Retained.AssertSame();
    }

    [Fact]
    public void Destroyed_graphics_and_objects_leave_the_drawing()
    {
        var count = _bed.DrawList.Count;
        // Destroys the component and leaves its object in place, which takes one command out of
        // the list.
        Component.Destroy(_image);
        _bed.Frame();
        _bed.Frame();
        Assert.Equal(count - 1, _bed.DrawList.Count);
        // Destroys a whole object. The group draws nothing itself, so the second missing command
        // is that of its child "inGroup".
        SceneObject.Destroy(_group.SceneObject);
        _bed.Frame();
        _bed.Frame();
        Assert.Equal(count - 2, _bed.DrawList.Count);
        _bed.Retained.AssertSame();
    }

    [Fact]
    public void A_static_screen_reuses_the_list_it_drew()
    {
        // Copied out so that later frames are compared with the commands as they were, not with
        // the live list.
        var list = _bed.DrawList.Commands.ToArray();
        for (var i = 0; i < 3; i++)
        {
            _bed.Frame();
            Assert.Empty(_bed.Renderer.Builder.RebuiltCanvases);
        }
        Assert.Equal(list, _bed.DrawList.Commands.ToArray());
    }

    /// <summary>
    /// Every settable property of every graphic (and of the components that shape a canvas's drawing), changed in
    /// turn: a property a new component forgets to mark stale fails here with its name.
    /// </summary>
    [Fact]
    public void Every_drawing_property_of_every_graphic_marks_its_canvas()
    {
        // Takes the concrete types of the UI assembly that have a public parameterless
        // constructor: graphics, rect masks and what derives from them, and exactly CanvasGroup
        // and Canvas. A new graphic class is therefore covered without editing this test.
        var types = typeof(Graphic).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null &&
                (typeof(Graphic).IsAssignableFrom(t) || typeof(RectMask).IsAssignableFrom(t) || t == typeof(CanvasGroup) || t == typeof(Canvas)))
            .ToArray();
        // Without this, a filter that matched nothing would leave the loops empty and the test
        // green.
        Assert.Contains(typeof(Image), types);
        var changed = new List<string>();
        foreach (var type in types)
        {
            var obj = SceneObject.CreateUI(type.Name, _screen.Transform);
            obj.RectTransform!.SizeDelta = new Vector2(64, 32);
            var component = obj.AddComponent(type);
            // Groups, masks and canvases may draw nothing themselves; the child gives their
            // properties something to act on.
            UITestBed.Add<Image>(obj.Transform, "child", new Vector2(4, 4), new Vector2(8, 8));
            // Draws the new object unchanged, so the kept list already holds it when its first
            // property changes.
            _bed.Frame();
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Passes over properties without a public setter, and indexers, which can't be set
                // without an index.
                if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0)
                {
                    continue;
                }
                // Every value of an enum, so the properties after it are also changed in its last mode (a filled image).
                foreach (var value in Changed(property.PropertyType, property.GetValue(component)))
                {
                    // The value is not put back, so later properties are tried on top of it. A
                    // frame follows each value, which lets the assertion name the one that went
                    // wrong.
                    property.SetValue(component, value);
                    _bed.Frame();
                    Assert.True(_bed.Retained.Mismatch == null, $"{type.Name}.{property.Name} = {value}: {_bed.Retained.Mismatch}");
                    changed.Add($"{type.Name}.{property.Name}");
                }
            }
            // Removes the object before the next type is tried, so the types don't affect one
            // another.
            SceneObject.Destroy(obj);
            _bed.Frame();
        }
        // Shows that the loops really reached a float and a string property. FillAmount and Text
        // are found by reflection like the rest.
        Assert.Contains("Image.FillAmount", changed);
        Assert.Contains("Text.Text", changed);
    }

    /// <summary>
    /// Gives values that differ from the current one: for an enum all its other members, otherwise
    /// a single value. An unlisted type, or a null that isn't a sprite, texture or material, gives
    /// an empty list, and the caller then skips that property.
    /// </summary>
    private static IEnumerable<object> Changed(Type type, object? current)
    {
        if (current is Enum e)
        {
            return Enum.GetValues(e.GetType()).Cast<object>().Where(v => !v.Equals(e));
        }
        // Floats are halved, so 1 becomes 0.5, but 0 would stay 0 and becomes 0.5 instead. A null
        // carries no type of its own, so the property's declared type picks the replacement.
        object? value = current switch
        {
            bool b => !b,
            int i => i + 1,
            float f => f == 0 ? 0.5f : f * 0.5f,
            string s => s + "变",
            Color => new Color(0.2f, 0.4f, 0.6f, 0.8f),
            Vector2 v => v + new Vector2(3, 2),
            Vector3 v => v + new Vector3(0.5f, 0.25f, 0),
            Vector4 v => v + new Vector4(1, 2, 1, 2),
            Rect r => new Rect(r.X + 0.25f, r.Y, r.Width * 0.5f, r.Height),
            null when type == typeof(Sprite) => new Sprite(_texture, border: new Vector4(1, 1, 1, 1)),
            null when type == typeof(Texture2D) => _texture,
            null when type == typeof(Material) => new Material("UI/Gray"),
            _ => null,
        };
        return value == null ? [] : [value];
    }
}

/*
 * Checks the path from canvases to draw commands: scaling, sorting, nesting, fading, clipping,
 * culling, text runs and the cost of steady frames. Tests build a small UI, run a frame on the
 * test bed and then read its draw list, where the order of commands is the order of drawing.
 * Bounds are in screen pixels measured from the bottom left, on a 640 by 1136 screen unless a test
 * resizes it. Sorting layers, the text measurer, the event system and the camera list are static
 * state, and the last test checks that a new GameHost resets them.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Engine.UI.Texts;

namespace Engine.UI.Tests;

public sealed class CanvasAndDrawListTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Match 0 uses the width ratio and 1 the height ratio: 1080 / 1920 = 0.5625 in the second row.
    /// The last row has ratios 2 and 0.5 with match 0.5 and expects 1, which is their geometric
    /// mean; a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1920, 1080, 1f, 1f)]
    [InlineData(1080, 1920, 1920, 1080, 0f, 0.5625f)]
    [InlineData(1280, 1136, 640, 1136, 0f, 2f)]
    [InlineData(1280, 568, 640, 1136, 0.5f, 1f)]
    public void Scaler_matches_width_or_height(int sw, int sh, float rw, float rh, float match, float expected)
    {
        Screen.SetSize(sw, sh);
        var canvas = UITestBed.CreateCanvas();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(rw, rh);
        scaler.MatchWidthOrHeight = match;
        // The factor can be computed without a frame, but the canvas takes it over only as checked
        // after one. Its size is then the screen divided by the factor, for example 1280 / 2 = 640
        // units wide.
        Assert.Equal(expected, scaler.ComputeScaleFactor(), 4);
        _bed.Frame();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(sw, sh) / expected, canvas.RectTransform!.Size);
    }

    [Fact]
    public void Root_canvas_covers_the_screen_and_stretched_children_follow_a_resize()
    {
        var canvas = UITestBed.CreateCanvas();
        var panel = UITestBed.Add<Image>(canvas.Transform, "Panel", Vector2.Zero, Vector2.Zero);
        panel.RectTransform.AnchorMin = Vector2.Zero;
        panel.RectTransform.AnchorMax = Vector2.One;
        // With anchors at the parent's corners, the offsets are margins: 640 - 20 = 620 and 1136 -
        // 20 = 1116.
        panel.RectTransform.OffsetMin = new Vector2(10, 10);
        panel.RectTransform.OffsetMax = new Vector2(-10, -10);
        _bed.Frame();
        Assert.Equal(new Rect(10, 10, 620, 1116), _bed.DrawList.Commands[0].Bounds);

        // Nothing on the panel is touched; its new size must come from the screen alone, 1000 - 20
        // by 500 - 20.
        Screen.SetSize(1000, 500);
        _bed.Frame();
        Assert.Equal(new Rect(10, 10, 980, 480), _bed.DrawList.Commands[0].Bounds);
    }

    [Fact]
    public void Canvases_draw_by_sorting_layer_then_order_then_hierarchy()
    {
        var names = new[] { "top", "scene", "default5", "default1a", "default1b" };
        // The sorting orders contradict the layers on purpose: TopUI has -100 and SceneUI has 500,
        // so the test fails if order is compared before layer.
        var top = Quad(UITestBed.CreateCanvas("top", -100, "TopUI"), Color.Red);
        var scene = Quad(UITestBed.CreateCanvas("scene", 500, "SceneUI"), Color.Green);
        var d5 = Quad(UITestBed.CreateCanvas("default5", 5), Color.Blue);
        var d1a = Quad(UITestBed.CreateCanvas("default1a", 1), Color.White);
        // Same layer and order as default1a, so only their place in the hierarchy can decide, and
        // the earlier one draws first.
        var d1b = Quad(UITestBed.CreateCanvas("default1b", 1), Color.Black);
        _bed.Frame();
        var colors = _bed.DrawList.Commands.ToArray().Select(c => c.Color).ToArray();
        Assert.Equal([Color.Green, Color.White, Color.Black, Color.Blue, Color.Red], colors);

        // The order is a project setting.
        SortingLayers.Configure("TopUI", "Default", "SceneUI");
        _bed.Frame();
        colors = _bed.DrawList.Commands.ToArray().Select(c => c.Color).ToArray();
        // Swapping the outer layers swaps red and green, while the three canvases in Default keep
        // their order.
        Assert.Equal([Color.Red, Color.White, Color.Black, Color.Blue, Color.Green], colors);
        Assert.NotNull(names);
        Assert.All(new[] { top, scene, d5, d1a, d1b }, i => Assert.True(i.IsAlive));
    }

    [Fact]
    public void Nested_canvas_with_override_sorting_draws_in_its_own_place()
    {
        var a = UITestBed.CreateCanvas("a", 0);
        var b = UITestBed.CreateCanvas("b", 10);
        Quad(a, Color.Red);
        Quad(b, Color.Green);
        var nested = SceneObject.CreateUI("nested", a.Transform);
        var nestedCanvas = nested.AddComponent<Canvas>();
        // With the override, order 20 is compared with the root canvases, so the nested one draws
        // after b at 10 although its parent a is at 0.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 20;
        UITestBed.Add<Image>(nested.Transform, "n", Vector2.Zero, new Vector2(5, 5)).Color = Color.Blue;
        _bed.Frame();
        Assert.Equal([Color.Red, Color.Green, Color.Blue], _bed.DrawList.Commands.ToArray().Select(c => c.Color));

        // Without the override its order of 20 no longer counts, and it draws as part of a, before
        // b.
        nestedCanvas.OverrideSorting = false;
        _bed.Frame();
        Assert.Equal([Color.Red, Color.Blue, Color.Green], _bed.DrawList.Commands.ToArray().Select(c => c.Color));
    }

    [Fact]
    public void Window_canvas_laid_out_as_a_root_stretches_to_the_desktop_once_nested()
    {
        // A desktop at scale 2, so "sized to the screen at scale 1" and "stretched to the desktop" differ.
        var desktop = UITestBed.CreateCanvas("desktop");
        desktop.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(320, 568);
        // Authored as a full-screen window: stretch anchors, set before the canvas wakes.
        var windowObj = new SceneObject("window", withRectTransform: true) { Layer = 5 };
        var rt = windowObj.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var window = windowObj.AddComponent<Canvas>();
        window.OverrideSorting = true;
        UITestBed.Add<Image>(window.Transform, "bg", Vector2.Zero, Vector2.Zero).RectTransform.StretchToParent();
        _bed.Frame();
        // On its own it is a root: it covers the screen by itself.
        Assert.Equal(new Vector2(640, 1136), rt.Size);

        // Two ways of nesting are covered: a copy created directly under the desktop, and the
        // window itself moved there. Both start from a canvas that a frame has already sized as a
        // root, so its stretch layout must be brought back.
        var clone = SceneObject.Instantiate(window.SceneObject, desktop.Transform).GetComponent<Canvas>()!;
        window.Transform.SetParent(desktop.Transform, false);
        foreach (var nested in new[] { window, clone })
        {
            var r = nested.RectTransform!;
            // Checked before another frame runs, so the nesting step itself must restore the
            // anchors and size. In desktop units the size is 640 / 2 by 1136 / 2.
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (r.AnchorMin, r.AnchorMax, r.SizeDelta));
            Assert.Equal(new Vector2(320, 568), r.Size);
            Assert.Equal(Vector3.One, r.LocalScale);
        }
        _bed.Frame();
        // At the desktop's scale of 2, 320 by 568 units fill the whole screen again.
        var screen = new Rect(0, 0, 640, 1136);
        Assert.Equal([screen, screen], _bed.DrawList.Commands.ToArray().Select(c => Round(c.Bounds)));

        // Back at the scene root it is driven again, and nested again it stretches again.
        window.Transform.SetParent(null, false);
        _bed.Frame();
        Assert.Equal(new Vector2(640, 1136), rt.Size);
        window.Transform.SetParent(desktop.Transform, false);
        // Read straight after SetParent, with no frame between.
        Assert.Equal(new Vector2(320, 568), rt.Size);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_hierarchy()
    {
        var canvas = UITestBed.CreateCanvas();
        var group = canvas.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var child = UITestBed.Add<Image>(canvas.Transform, "child", Vector2.Zero, new Vector2(10, 10));
        child.Color = new Color(1, 1, 1, 0.5f);
        child.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _bed.Frame();
        // Image alpha, its own group and the canvas group multiply: 0.5 * 0.5 * 0.5 = 0.125.
        Assert.Equal(0.125f, _bed.DrawList.Commands[0].Color.A, 5);

        // A fully transparent group yields no command at all, rather than one with alpha 0.
        group.Alpha = 0;
        _bed.Frame();
        Assert.Equal(0, _bed.DrawList.Count);
    }

    [Fact]
    public void Images_emit_simple_sliced_filled_and_raw_quads()
    {
        var canvas = UITestBed.CreateCanvas();
        var tex = Texture2D.Solid(40, 20, Color.White, "t");
        var simple = UITestBed.Add<Image>(canvas.Transform, "simple", Vector2.Zero, new Vector2(100, 50));
        simple.Sprite = new Sprite(tex, new Rect(0, 0, 20, 20));
        // The override sprite is the one drawn. It starts at x = 20 of a 40 wide texture, so its u
        // range begins at 0.5.
        simple.OverrideSprite = new Sprite(tex, new Rect(20, 0, 20, 20));
        var sliced = UITestBed.Add<Image>(canvas.Transform, "sliced", Vector2.Zero, new Vector2(100, 50));
        sliced.Sprite = new Sprite(tex, border: new Vector4(4, 4, 4, 4));
        sliced.ImageType = ImageType.Sliced;
        var filled = UITestBed.Add<Image>(canvas.Transform, "filled", Vector2.Zero, new Vector2(100, 50));
        filled.Sprite = new Sprite(tex);
        filled.ImageType = ImageType.Filled;
        // A quarter of 100 leaves 25 pixels from the left edge, 320 - 50 = 270, and cuts the
        // texture to a u width of 0.25.
        filled.FillAmount = 0.25f;
        var raw = UITestBed.Add<RawImage>(canvas.Transform, "raw", Vector2.Zero, new Vector2(100, 50));
        raw.Texture = tex;
        // The lowest quarter of the texture. Measured from the top, it starts at v = 1 - 0.25 =
        // 0.75.
        raw.UvRect = new Rect(0, 0, 0.5f, 0.25f);
        _bed.Frame();

        // Siblings are drawn in the order they were added, so index 0 is simple, 1 sliced, 2
        // filled and 3 raw.
        var cmds = _bed.DrawList.Commands;
        Assert.Equal(4, cmds.Length);
        Assert.Equal(new Rect(0.5f, 0, 0.5f, 1), cmds[0].Uv);
        Assert.Equal(DrawCommandKind.SlicedQuad, cmds[1].Kind);
        Assert.Equal(new Vector4(4, 4, 4, 4), cmds[1].Border);
        Assert.Equal(1f, cmds[1].BorderScale);
        Assert.Equal(new Rect(270, 543, 25, 50), cmds[2].Bounds);
        Assert.Equal(new Rect(0, 0, 0.25f, 1), cmds[2].Uv);
        // Uv rects are authored from the bottom; draw commands measure v from the top.
        Assert.Equal(new Rect(0, 0.75f, 0.5f, 0.25f), cmds[3].Uv);

        // The native size is the 20 by 20 sprite rectangle, not the 40 by 20 texture.
        simple.SetNativeSize();
        Assert.Equal(new Vector2(20, 20), simple.RectTransform.Size);
    }

    [Fact]
    public void Rich_text_runs_are_cached_and_coloured()
    {
        var canvas = UITestBed.CreateCanvas();
        var label = UITestBed.Add<RichTextLabel>(canvas.Transform, "label", Vector2.Zero, new Vector2(300, 40));
        // Runs split where the style changes, and spaces outside the tags stay in the plain run.
        // The hex alpha 80 is 128 / 255, about 0.5.
        label.Text = "<color=cyan>battle</color> 你好 <color=#ff000080>red</color><b>!</b>";
        label.Color = Color.White;
        _bed.Frame();
        var cmd = _bed.DrawList.Commands[0];
        Assert.Equal(DrawCommandKind.Text, cmd.Kind);
        Assert.Equal(["battle", " 你好 ", "red", "!"], cmd.Runs!.Select(r => r.Text));
        Assert.Equal(Color.Cyan, cmd.Runs![0].Color);
        Assert.Equal(0.5f, cmd.Runs![2].Color.A, 2);
        Assert.Equal("battle 你好 red!", label.DisplayText);
        // The same list instance must come back on the next frame, which shows that unchanged text
        // isn't parsed again.
        var runs = cmd.Runs;
        _bed.Frame();
        Assert.Same(runs, _bed.DrawList.Commands[0].Runs);

        label.RichText = false;
        Assert.Equal(label.Text, label.DisplayText);
        // Unknown or broken markup stays text.
        Assert.Equal("<colour=red>x</color>", RichTextParser.StripTags("<colour=red>x</color>"));
    }

    [Fact]
    public void Headless_measurer_wraps_latin_at_spaces_and_cjk_anywhere()
    {
        Assert.Equal(new Vector2(40, 24), TextMeasurer.Measure("你好", 20));
        Assert.Equal(new Vector2(50, 24), TextMeasurer.Measure("hello", 20));
        // "hello world" at 10 px per character in 60 px: two lines, the word carried whole.
        Assert.Equal(new Vector2(50, 48), TextMeasurer.Measure("hello world", 20, 60));
        // Three characters of 20 fit in 60, so seven need three lines, 3 * 24 = 72 high.
        Assert.Equal(new Vector2(60, 72), TextMeasurer.Measure("一二三四五六七", 20, 60));
    }

    [Fact]
    public void Rect_mask_clips_and_culls_scrolled_out_children()
    {
        var canvas = UITestBed.CreateCanvas();
        var viewport = UITestBed.Add<RectMask>(canvas.Transform, "viewport", Vector2.Zero, new Vector2(100, 100));
        var inside = UITestBed.Add<Image>(viewport.Transform, "inside", Vector2.Zero, new Vector2(50, 50));
        // At 500 above the centre this image lies outside the mask, which reaches only 50 up, so
        // no quad is expected for it.
        var outside = UITestBed.Add<Image>(viewport.Transform, "outside", new Vector2(0, 500), new Vector2(50, 50));
        _bed.Frame();
        var cmds = _bed.DrawList.Commands;
        Assert.Equal(3, cmds.Length);
        Assert.Equal(DrawCommandKind.PushClip, cmds[0].Kind);
        // The mask is centred on the screen: 320 - 50 = 270 and 568 - 50 = 518.
        Assert.Equal(new Rect(270, 518, 100, 100), cmds[0].Clip);
        Assert.Equal(DrawCommandKind.Quad, cmds[1].Kind);
        Assert.Equal(DrawCommandKind.PopClip, cmds[2].Kind);
        Assert.True(inside.IsAlive && outside.IsAlive);
    }

    [Fact]
    public void Camera_draws_only_layers_in_its_culling_mask()
    {
        var camObj = new SceneObject("UICamera");
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half of the 1136 pixel height, so one world unit matches one pixel.
        cam.OrthographicSize = 568;
        // Only layer 5 is let through.
        cam.CullingMask = 1 << 5;
        camObj.Transform.Position = new Vector3(0, 0, -100);
        var shown = UITestBed.CreateCanvas("shown");
        shown.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        shown.WorldCamera = cam;
        Quad(shown, Color.Green);
        var hiddenChild = SceneObject.CreateUI("hiddenWindow", shown.Transform);
        hiddenChild.AddComponent<Canvas>();
        // The layer of the nested canvas decides for its content: changing this one value later is
        // enough to make the red image appear.
        hiddenChild.Layer = 2;
        UITestBed.Add<Image>(hiddenChild.Transform, "img", Vector2.Zero, new Vector2(5, 5)).Color = Color.Red;
        _bed.Frame();
        Assert.Equal([Color.Green], _bed.DrawList.Commands.ToArray().Select(c => c.Color));
        // A screen-space-camera canvas still maps its rectangle onto the same screen pixels.
        Assert.Equal(new Rect(310, 558, 20, 20), Round(_bed.DrawList.Commands[0].Bounds));

        hiddenChild.Layer = 5;
        _bed.Frame();
        Assert.Equal(2, _bed.DrawList.Count);
        // Hiding the root canvas also hides the nested one, even though that is on layer 5 by now.
        shown.SceneObject.Layer = 2;
        _bed.Frame();
        Assert.Equal(0, _bed.DrawList.Count);
    }

    [Fact]
    public void Steady_frames_build_the_draw_list_without_allocating()
    {
        var canvas = UITestBed.CreateCanvas();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(640, 1136);
        var mask = UITestBed.Add<RectMask>(canvas.Transform, "mask", Vector2.Zero, new Vector2(300, 1000));
        // The rows reach up to 19 * 20 = 380, within the mask's half height of 500, so none are
        // culled and all take part in the measurement.
        for (var i = 0; i < 20; i++)
        {
            UITestBed.Add<Image>(mask.Transform, "i" + i, new Vector2(0, i * 20), new Vector2(50, 10));
            UITestBed.Add<Text>(mask.Transform, "t" + i, new Vector2(0, i * 20), new Vector2(50, 10)).Text = $"<color=red>{i}</color> 项";
        }
        // A separate renderer is built directly, so the measurement covers Build alone and not the
        // rest of a frame.
        var builder = new UIRenderer();
        // The first builds may allocate while buffers grow and text is parsed, so they run before
        // the counter is read.
        for (var i = 0; i < 5; i++)
        {
            builder.Build();
        }
        // The counter covers the current thread only, so work on other threads can't disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            builder.Build();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 images, 20 texts and the clip's push and pop make 42, proving that the measured
        // builds really produced the whole list.
        Assert.Equal(42, builder.DrawList.Count);
    }

    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    private static Image Quad(Canvas canvas, Color color)
    {
        var img = UITestBed.Add<Image>(canvas.Transform, "quad", Vector2.Zero, new Vector2(20, 20));
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Advances by the full font size for any character, Latin included. It just has to be a
    /// different instance from the headless measurer, so that a missing reset is noticed.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float Advance(char c, float fontSize) => fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }

    [Fact]
    public void A_new_host_starts_with_the_project_layers_no_event_system_no_cameras_and_the_headless_measurer()
    {
        // Everything up to the new host puts the static state into a non-default condition, so
        // that the checks after it can't pass by chance.
        SortingLayers.Configure("TopUI", "Default", "SceneUI");
        TextMeasurer.Current = new WideMeasurer();
        new SceneObject("cam").AddComponent<Camera>();
        Assert.NotNull(EventSystem.Current);

        // Creating the host must do the reset by itself, since the test bed's own host hasn't been
        // disposed yet.
        using var next = new GameHost();

        Assert.Equal(["SceneUI", "Default", "TopUI"], SortingLayers.Names);
        Assert.Null(EventSystem.Current);
        Assert.Empty(Camera.AllCameras);
        Assert.Same(HeadlessTextMeasurer.Instance, TextMeasurer.Current);
    }
}

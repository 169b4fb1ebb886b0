using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Raylib.Fonts;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Lists;
using Engine.UI.Rendering;
using Game.Desktop;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// Renders the gallery in a real window under Xvfb and checks the screenshot against the same gallery's
/// draw list built headless: image colours where they belong, text that is not blank, and a scroll view
/// that draws nothing outside its viewport. The PNG is kept in artifacts/ beside the tests.
/// </summary>
public class GalleryScreenshotTests
{
    private const int WIDTH = 360;
    private const int HEIGHT = 640;
    private const float TOLERANCE = 0.12f;

    private static string ContentPath => Path.Combine(Path.GetDirectoryName(RepoPaths.ClientDll)!, "Content");

    [SkippableFact]
    public void Gallery_screenshot_shows_images_text_and_a_clipped_scroll_view()
    {
        using var display = XvfbServer.Start();
        SystemTool.RequireThat(FontLocator.Find(null) != null, "No CJK font found; install the Debian package 'fonts-noto-cjk'.");
        var artifacts = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "artifacts")).FullName;
        var png = Path.Combine(artifacts, "gallery.png");
        File.Delete(png);

        using var run = DesktopProcess.Run(["--gallery", "--width", $"{WIDTH}", "--height", $"{HEIGHT}", "--screenshot", png, "--frames", "5"], display.Environment);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StandardOutput}\n{run.StandardError}");
        var shot = Texture2D.Decode(File.ReadAllBytes(png), "gallery.png");
        Assert.Equal((WIDTH, HEIGHT), (shot.Width, shot.Height));
        var (model, scroll) = BuildModel();
        var failures = new List<string>();

        CheckImages(model, shot, failures);
        CheckTexts(model, shot, failures);
        CheckScrollView(model, scroll, shot, failures);
        CheckLoopViews(shot, failures);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The scroll view's viewport and the screen rectangles and colours of the images in its content.</summary>
    private sealed record ScrollLayout(Rect Viewport, (Rect Bounds, Color Color)[] Items);

    /// <summary>The gallery's draw list at the screenshot's size, built on the headless host, and its scroll view's layout.</summary>
    private static (DrawListModel Model, ScrollLayout Scroll) BuildModel()
    {
        using var host = new GameHost();
        Screen.SetSize(WIDTH, HEIGHT);
        Screen.SetSafeArea(null);
        var ui = UIRendererSystem.Install(host);
        var root = GalleryScene.Load(ContentPath);
        host.RunFrames(5);
        var scroll = root.GetComponentInChildren<ScrollRect>()!;
        var items = scroll.Content!.SceneObject.GetComponentsInChildren<Image>()
            .Select(i => (RectTransformUtility.ScreenBounds(i.RectTransform, null), i.Color))
            .ToArray();
        var layout = new ScrollLayout(RectTransformUtility.ScreenBounds(scroll.ViewRect, null), items);
        return (new DrawListModel(ui.DrawList.Commands.ToArray(), GalleryScene.CLEAR_COLOR), layout);
    }

    /// <summary>Screen pixel (x, y up) of the screenshot (rows top down).</summary>
    private static Color Actual(Texture2D shot, int x, int y) => shot.GetPixel(x, HEIGHT - 1 - y);

    private static void CheckImages(DrawListModel model, Texture2D shot, List<string> failures)
    {
        int checkedQuads = 0, textured = 0;
        foreach (var cmd in model.Commands)
        {
            var b = cmd.Bounds;
            if (cmd.Kind is not (DrawCommandKind.Quad or DrawCommandKind.SlicedQuad) || b.Width < 8 || b.Height < 8 || b.X < 0 || b.Y < 0 || b.XMax > WIDTH || b.YMax > HEIGHT)
            {
                continue;
            }
            if (StablePoint(model, b) is not var (x, y, expected))
            {
                continue;
            }
            checkedQuads++;
            textured += cmd.Texture != null ? 1 : 0;
            var actual = Actual(shot, x, y);
            if (DrawListModel.Distance(actual, expected) > TOLERANCE)
            {
                failures.Add($"pixel ({x},{y}) of quad {b} ({cmd.Texture?.Name ?? "plain"}): expected {expected}, got {actual}");
            }
        }
        Assert.True(checkedQuads >= 5 && textured >= 2, $"only {checkedQuads} quads ({textured} textured) could be checked");
    }

    /// <summary>A pixel inside the quad, near its centre, whose expected colour does not depend on filtering at an edge.</summary>
    private static (int X, int Y, Color Expected)? StablePoint(DrawListModel model, Rect b)
    {
        var (cx, cy) = ((int)b.Center.X, (int)b.Center.Y);
        var reach = (int)MathF.Min(b.Width, b.Height) / 2 - 3;
        var candidates =
            from dy in Enumerable.Range(-reach, 2 * reach + 1)
            from dx in Enumerable.Range(-reach, 2 * reach + 1)
            where dx % 3 == 0 && dy % 3 == 0
            orderby dx * dx + dy * dy
            select (cx + dx, cy + dy);
        foreach (var (x, y) in candidates)
        {
            if (model.StableExpected(x, y) is { } expected)
            {
                return (x, y, expected);
            }
        }
        return null;
    }

    private static void CheckTexts(DrawListModel model, Texture2D shot, List<string> failures)
    {
        int labels = 0, chinese = 0;
        var depth = 0;
        foreach (var cmd in model.Commands)
        {
            depth += cmd.Kind == DrawCommandKind.PushClip ? 1 : cmd.Kind == DrawCommandKind.PopClip ? -1 : 0;
            var text = cmd.Runs == null ? "" : string.Concat(cmd.Runs.Select(r => r.Text));
            var b = cmd.Bounds;
            // Text inside a scroll view may be scrolled away; the free-standing labels are enough.
            if (cmd.Kind != DrawCommandKind.Text || depth > 0 || string.IsNullOrWhiteSpace(text) || b.X < 0 || b.Y < 0 || b.XMax > WIDTH || b.YMax > HEIGHT)
            {
                continue;
            }
            int known = 0, inked = 0;
            for (var y = (int)b.Y; y < (int)b.YMax; y++)
            {
                for (var x = (int)b.X; x < (int)b.XMax; x++)
                {
                    if (model.Expected(x, y, ignoreText: true) is { } background)
                    {
                        known++;
                        inked += DrawListModel.Distance(Actual(shot, x, y), background) > 0.25f ? 1 : 0;
                    }
                }
            }
            if (known < 30)
            {
                continue;
            }
            labels++;
            chinese += text.Any(c => c >= 0x4E00 && c <= 0x9FFF) ? 1 : 0;
            if (inked < 5)
            {
                failures.Add($"label '{text}' at {b} is blank ({inked} of {known} pixels differ from the background)");
            }
        }
        Assert.True(labels >= 2 && chinese >= 1, $"only {labels} labels ({chinese} Chinese) could be checked");
    }

    /// <summary>
    /// Where the scroll content lies outside the viewport the screen must show what is behind the scroll view,
    /// both for items cut by the viewport edge (scissor) and for items entirely outside it.
    /// </summary>
    private static void CheckScrollView(DrawListModel model, ScrollLayout scroll, Texture2D shot, List<string> failures)
    {
        var viewport = Grown(scroll.Viewport, 3);
        int spots = 0, cutItems = 0;
        foreach (var (b, colour) in scroll.Items)
        {
            cutItems += b.Overlaps(scroll.Viewport) && (!viewport.Contains(b.Min) || !viewport.Contains(b.Max)) ? 1 : 0;
            for (var y = (int)MathF.Max(b.Y, 0) + 2; y < (int)MathF.Min(b.YMax, HEIGHT) - 2; y += 3)
            {
                for (var x = (int)MathF.Max(b.X, 0) + 2; x < (int)MathF.Min(b.XMax, WIDTH) - 2; x += 3)
                {
                    // Visible text behind (a label below the scroll view) has no single expected colour: such pixels are skipped.
                    if (viewport.Contains(new(x + 0.5f, y + 0.5f)) || model.StableExpected(x, y) is not { } behind
                        || DrawListModel.Distance(behind, colour) < 0.05f)
                    {
                        continue;
                    }
                    spots++;
                    var actual = Actual(shot, x, y);
                    if (DrawListModel.Distance(actual, behind) > TOLERANCE)
                    {
                        failures.Add($"pixel ({x},{y}) outside the viewport {scroll.Viewport}: expected {behind}, got {actual} (item colour {colour})");
                    }
                }
            }
        }
        Assert.True(spots > 0 && cutItems > 0, $"the scroll view's content does not reach outside its viewport ({spots} pixels, {cutItems} items cut by its edge)");
    }

    /// <summary>The loop list's rows and the loop grid's cells that lie wholly on screen show their colours at their centres.</summary>
    private static void CheckLoopViews(Texture2D shot, List<string> failures)
    {
        using var host = new GameHost();
        Screen.SetSize(WIDTH, HEIGHT);
        Screen.SetSafeArea(null);
        var root = GalleryScene.Load(ContentPath);
        host.RunFrames(5);
        var checkedItems = 0;
        foreach (var view in root.GetComponentsInChildren<RecyclingScrollView>())
        {
            var viewport = RectTransformUtility.ScreenBounds(view.ViewportRect, null);
            foreach (var item in view.ShownItems)
            {
                var b = RectTransformUtility.ScreenBounds(item.Rect, null);
                if (b.Y < Math.Max(0, viewport.Y) || b.YMax > Math.Min(HEIGHT, viewport.YMax))
                {
                    continue;
                }
                checkedItems++;
                var expected = item.View.GetComponent<Image>()!.Color;
                var actual = Actual(shot, (int)b.X + 3, (int)b.Center.Y);
                if (DrawListModel.Distance(actual, expected) > TOLERANCE)
                {
                    failures.Add($"{view.Name} item {item.Index} at {b}: expected {expected}, got {actual}");
                }
            }
        }
        Assert.True(checkedItems >= 8, $"only {checkedItems} loop list and grid items on screen");
    }

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}

using System.Text.Json;
using StbImageSharp;
using TestSupport;

namespace Integration.Tests.Window;

/// <summary>
/// The sample bag (10,000 items in a loop grid) in a real window under Xvfb, jumped to the middle of its items
/// and then dragged with the X pointer: the screenshot shows whole cells with the item numbers of their places,
/// the right icon per item, and cells cut exactly at the viewport's edges. The PNG stays beside the tests.
/// </summary>
public sealed class BagGridScreenshotTests
{
    private const int WIDTH = 360;
    private const int HEIGHT = 640;
    private const int COLUMNS = 4;
    private static readonly (int R, int G, int B) _cell = (0x2F, 0x40, 0x57);

    [SkippableFact]
    public void The_dragged_bag_grid_shows_whole_numbered_cells_clipped_at_the_viewport()
    {
        SystemTool.Require("xdotool", "xdotool");
        var shot = Path.Combine(AppContext.BaseDirectory, "bag-grid.png");
        var layoutFile = Path.Combine(AppContext.BaseDirectory, "bag-grid.json");
        File.Delete(shot);
        using (var shots = new WindowShotsProcess("bag"))
        {
            shots.WaitForSuccess();
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
        var layout = JsonSerializer.Deserialize<Layout>(File.ReadAllText(layoutFile))!;
        var view = layout.Viewport;
        var cells = layout.Cells;

        // The middle of the list, in contiguous rows, each cell numbered after its index and placed by it.
        Assert.Equal(10_000, layout.ItemCount);
        Assert.InRange(cells[0].Index, 4_000, 6_000);
        Assert.Equal(Enumerable.Range(cells[0].Index, cells.Length), cells.Select(c => c.Index));
        Assert.Equal(0, cells[0].Index % COLUMNS);
        Assert.All(cells, c => Assert.Equal("#" + (c.Index + 1), c.Num));
        var step = cells[COLUMNS].Y - cells[0].Y;
        Assert.All(cells, c => Assert.Equal(cells[0].X + (c.Index % COLUMNS) * (cells[1].X - cells[0].X), c.X, 1));
        Assert.All(cells, c => Assert.Equal(cells[0].Y + (c.Index - cells[0].Index) / COLUMNS * step, c.Y, 1));

        var failures = new List<string>();
        var whole = cells.Where(c => c.Y >= view.Y && c.Y + c.H <= view.Y + view.H).ToArray();
        Assert.True(whole.Length >= 12, $"only {whole.Length} whole cells in view");
        foreach (var c in whole)
        {
            Expect(image, (int)c.X + 4, (int)(c.Y + c.H / 2), _cell, true, $"cell {c.Index} background", failures);
            // The icon at the cell's centre (10 design units up): a blue gem on every third item, gold otherwise.
            var (r, _, b) = Pixel(image, (int)(c.X + c.W / 2), (int)(c.Y + c.H / 2 + 6));
            var gem = c.Index % 3 == 0;
            if (gem ? b < r + 60 : r < b + 60)
            {
                failures.Add($"cell {c.Index} should show {(gem ? "a gem" : "gold")}, its centre is ({r}, _, {b})");
            }
            var inked = Ink(image, c);
            if (inked < 8)
            {
                failures.Add($"cell {c.Index}'s number '{c.Num}' is blank ({inked} inked pixels)");
            }
        }

        // Cells cut by the viewport: drawn up to its edge, nothing of them beyond it.
        var top = view.Y + view.H;
        var cutTop = cells.Where(c => c.Y < top && c.Y + c.H > top).ToArray();
        var cutBottom = cells.Where(c => c.Y < view.Y && c.Y + c.H > view.Y).ToArray();
        Assert.True(cutTop.Length == COLUMNS && cutBottom.Length == COLUMNS, $"expected a row cut at each edge, got {cutTop.Length} and {cutBottom.Length}");
        foreach (var c in cutTop)
        {
            Expect(image, (int)c.X + 4, (int)top - 3, _cell, true, $"cell {c.Index} just inside the top edge", failures);
            Expect(image, (int)c.X + 4, (int)top + 3, _cell, false, $"cell {c.Index} just above the top edge", failures);
        }
        foreach (var c in cutBottom)
        {
            Expect(image, (int)c.X + 4, (int)view.Y + 3, _cell, true, $"cell {c.Index} just inside the bottom edge", failures);
            Expect(image, (int)c.X + 4, (int)view.Y - 3, _cell, false, $"cell {c.Index} just below the bottom edge", failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private sealed record Rect(float X, float Y, float W, float H);

    private sealed record Cell(int Index, string Num, float X, float Y, float W, float H, float NumX, float NumY, float NumW, float NumH);

    private sealed record Layout(Rect Viewport, int ItemCount, Cell[] Cells);

    /// <summary>Pixels of the number's label that differ clearly from the cell's background.</summary>
    private static int Ink(ImageResult image, Cell c)
    {
        var inked = 0;
        for (var y = (int)c.NumY + 1; y < (int)(c.NumY + c.NumH) - 1; y++)
        {
            for (var x = (int)c.NumX + 1; x < (int)(c.NumX + c.NumW) - 1; x++)
            {
                inked += Distance(Pixel(image, x, y), _cell) > 90 ? 1 : 0;
            }
        }
        return inked;
    }

    private static void Expect(ImageResult image, int x, int y, (int R, int G, int B) colour, bool equal, string what, List<string> failures)
    {
        var actual = Pixel(image, x, y);
        if ((Distance(actual, colour) <= 24) != equal)
        {
            failures.Add($"{what} at ({x}, {y}): {(equal ? "expected" : "did not expect")} {colour}, got {actual}");
        }
    }

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>Pixel at screen (x, y), counted from the bottom left.</summary>
    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = ((HEIGHT - 1 - y) * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}

using Integration.Tests.Window;
using StbImageSharp;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Widgets;

/// <summary>
/// The sample's widgets screen in a real window (the screenshot host's "widgets" scenario), one second after "buy 5" with its tip open: a toast at
/// the centre, the tip pop-up, and a name plate over each walker's marker in the scene below the panel.
/// </summary>
public sealed class SampleWidgetsScreenshotTests
{
    private const int HEIGHT = 640;

    [SkippableFact]
    public void The_widgets_screen_shows_a_toast_its_tip_and_plates_over_the_walkers()
    {
        using (var shots = new WindowShotsProcess("widgets"))
        {
            shots.WaitForSuccess();
        }
        var image = Shot("sample-widgets.png");
        // The newest toast's dark background at the centre, away from its text (the burst's older ones above it).
        var (r, g, b) = Pixel(image, 70, HEIGHT / 2);
        Assert.True(r < 20 && g < 20 && b < 26, $"expected a toast at the centre, got ({r}, {g}, {b})");
        // The tip pop-up's panel, seen between the newest toast and the ones it pushed up.
        (r, g, b) = Pixel(image, 70, 301);
        Assert.True(Math.Abs(r - 0x2b) + Math.Abs(g - 0x35) + Math.Abs(b - 0x50) <= 24, $"expected the tip pop-up, got ({r}, {g}, {b})");
        // Each walker's marker (orange) in the scene, its dark name plate above it.
        var markers = Markers(image);
        Assert.True(markers.Count == 2, $"expected two walker markers, found {markers.Count}");
        foreach (var (x, y) in markers)
        {
            (r, g, b) = Pixel(image, x - 25, y - 28);
            Assert.True(r < 40 && g < 40 && b < 40, $"no name plate above the marker at ({x}, {y}): ({r}, {g}, {b})");
        }
    }

    /// <summary>Centres of the orange blobs below the panel (the panel's titles are yellow), rows counted from the top.</summary>
    private static List<(int X, int Y)> Markers(ImageResult image)
    {
        var seen = new bool[image.Width * image.Height];
        var found = new List<(int, int)>();
        for (var y = HEIGHT / 2; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (seen[y * image.Width + x] || !IsOrange(image, x, y))
                {
                    continue;
                }
                // Flood the blob so each marker counts once.
                var stack = new Stack<(int, int)>([(x, y)]);
                long sx = 0, sy = 0, n = 0;
                while (stack.Count > 0)
                {
                    var (px, py) = stack.Pop();
                    if (px < 0 || py < 0 || px >= image.Width || py >= image.Height || seen[py * image.Width + px] || !IsOrange(image, px, py))
                    {
                        continue;
                    }
                    seen[py * image.Width + px] = true;
                    (sx, sy, n) = (sx + px, sy + py, n + 1);
                    stack.Push((px + 1, py));
                    stack.Push((px - 1, py));
                    stack.Push((px, py + 1));
                    stack.Push((px, py - 1));
                }
                if (n >= 60)
                {
                    found.Add(((int)(sx / n), (int)(sy / n)));
                }
            }
        }
        return found;
    }

    private static bool IsOrange(ImageResult image, int x, int y)
    {
        var (r, g, b) = Pixel(image, x, y);
        return r > 230 && g is > 170 and < 210 && b < 80;
    }
}

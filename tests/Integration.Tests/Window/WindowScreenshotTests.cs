using StbImageSharp;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Window;

/// <summary>
/// The sample's stacked windows (home, main buttons, the full-screen bag, a dialog) in a real window: the
/// full-screen bag hides what lies below it, and the dialog's nested header and footer canvases draw above its frame.
/// </summary>
public sealed class WindowScreenshotTests
{
    [SkippableFact]
    public void Stacked_sample_windows_draw_in_order_and_hide_below_full_screen()
    {
        using (var shots = new WindowShotsProcess("stacked"))
        {
            shots.WaitForSuccess();
        }

        var image = Shot("window-stack.png");
        AssertNear(Pixel(image, 40, 320), (216, 200, 160), "dialog frame");
        AssertNear(Pixel(image, 60, 215), (160, 82, 45), "dialog header canvas above the frame");
        AssertNear(Pixel(image, 140, 400), (46, 125, 50), "dialog footer button canvas above the frame");
        // Below the dialog the bag (46, 42, 79) shows darkened by the dialog's mask; neither the home screen nor the main buttons do.
        var (r, g, b) = Pixel(image, 180, 470);
        Assert.True(b > g + 5 && b > r + 5 && b < 40, $"expected the bag's blue background under the mask at (180, 470), got ({r}, {g}, {b})");
    }

    /// <summary>
    /// The battle window over the home screen hides it and shows the 3D fight through its transparent body: the
    /// ground, the blue knights near the camera, the red brutes across the arena.
    /// </summary>
    [SkippableFact]
    public void The_battle_window_shows_both_teams_on_the_arena_under_its_header()
    {
        using (var shots = new WindowShotsProcess("battle"))
        {
            shots.WaitForSuccess();
        }

        var image = Shot("battle.png");
        var (r, g, b) = Pixel(image, 180, 620);
        Assert.True(g > r + 20 && g > b + 20, $"the arena's ground should be green at the bottom, got ({r}, {g}, {b})");
        var knights = Count(image, 320, 640, p => p.B > p.R + 60 && p.B > p.G + 30);
        var brutes = Count(image, 120, 320, p => p.R > p.G + 60 && p.R > p.B + 60);
        Assert.True(knights > 300, $"the blue knights near the camera: {knights} pixels");
        Assert.True(brutes > 300, $"the red brutes across the arena: {brutes} pixels");
        // The home screen's dark green background is hidden by the full-screen battle window.
        Assert.True(Count(image, 80, 640, p => Distance(p, (0x1E, 0x3A, 0x2F)) < 6) < 50, "the home screen shows through");
    }

    private static int Count(ImageResult image, int fromRow, int toRow, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                n += match(Pixel(image, x, y)) ? 1 : 0;
            }
        }
        return n;
    }
}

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
}

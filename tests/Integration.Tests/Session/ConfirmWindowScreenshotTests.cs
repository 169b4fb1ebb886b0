using Game.BaseSystem;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Session;

/// <summary>The confirm dialog from the sample's "UIConfirm" view in a real window, with and without its cancel button.</summary>
public sealed class ConfirmWindowScreenshotTests
{
    private static readonly (int R, int G, int B) _panel = (0x2b, 0x35, 0x50);
    private static readonly (int R, int G, int B) _ok = (0x3c, 0x96, 0x5a);
    private static readonly (int R, int G, int B) _cancel = (0x8a, 0x4a, 0x4a);

    [SkippableFact]
    public void The_dialog_shows_ok_and_cancel_and_without_a_cancel_caption_only_ok()
    {
        using (var shots = new Window.WindowShotsProcess("confirm"))
        {
            shots.WaitForSuccess();
        }
        var both = Shot("confirm-ok-cancel.png");
        var okOnly = Shot("confirm-ok-only.png");

        // Button centres: the panel is 540x360 design units at the centre, the buttons 56 units above its bottom, 120 to each side.
        var scale = WIDTH / (float)PackageSettings.DESIGN_WIDTH;
        var buttonRow = (int)(HEIGHT / 2f + 180 * scale - 56 * scale);
        var okX = (int)(WIDTH / 2f + 120 * scale);
        var cancelX = (int)(WIDTH / 2f - 120 * scale);
        AssertNear(Pixel(both, okX, buttonRow), _ok, "OK button");
        AssertNear(Pixel(both, cancelX, buttonRow), _cancel, "cancel button");
        AssertNear(Pixel(okOnly, okX, buttonRow), _ok, "OK button without cancel");
        AssertNear(Pixel(okOnly, cancelX, buttonRow), _panel, "the panel where the hidden cancel button was");
        // The mask dims the light background around the panel.
        var (r, g, b) = Pixel(both, 8, 8);
        Assert.True(r < 120 && g < 120 && b < 120, $"the mask should dim the background, got ({r}, {g}, {b})");
    }
}

/*
 * Checks that a direct call to UIHelper.ResizeCanvasToFitScreen insets the desktop by the safe
 * area and switches the canvas scaler between matching width and height. The test changes the
 * simulated screen, calls the method and reads the desktop offsets and the scaler.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.UI.Canvases;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Ui;

public sealed class ResizeCanvasTests : IDisposable
{
    private readonly BaseLayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_screen_change_refits_the_desktop_to_the_safe_area_and_adapts_the_live_helpers_scaler()
    {
        // The root is off while the helper is added, so TargetCanvas is set before the helper
        // becomes active.
        _f.UIRoot.SetActive(false);
        var helper = _f.UIRoot.AddComponent<UIHelper>();
        helper.TargetCanvas = _f.UIRoot.GetComponent<Canvas>();
        _f.UIRoot.SetActive(true);
        _f.Step();
        var scaler = _f.UIRoot.GetComponent<CanvasScaler>()!;

        // A phone turned upright with a notch: narrower than the design, so the width is matched.
        Screen.SetSize(1080, 2340);
        Screen.SetSafeArea(new Rect(0, 102, 1080, 2136));
        UIHelper.ResizeCanvasToFitScreen();
        var desktop = _f.Desktop.RectTransform!;
        // The safe area leaves 102 pixels at the bottom and 2340 - 102 - 2136 = 102 at the top;
        // after conversion to whole units these equal strips become 50 and 49.
        Assert.Equal((new Vector2(0, 50), new Vector2(0, -49)), (desktop.OffsetMin, desktop.OffsetMax));
        Assert.Equal(0f, scaler.MatchWidthOrHeight);

        // Turned sideways: wider than the design, so the height is matched.
        Screen.SetSize(2340, 1080);
        Screen.SetSafeArea(new Rect(0, 0, 2340, 1080));
        UIHelper.ResizeCanvasToFitScreen();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (desktop.OffsetMin, desktop.OffsetMax));
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }
}

/*
 * Checks that the desktop canvas adapts by itself when the screen changes. The test installs the
 * UI renderer and the app hook on a manually clocked host, creates the desktop, then sets a new
 * screen size and safe area and runs two frames before reading scaler and offsets. It does not
 * call the resize method itself, so the change has to be noticed during those frames.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Canvases;
using Engine.UI.Rendering;
using Game.BaseSystem;
using Game.BaseSystem.Event;

namespace GameScript.Base.Tests.Ui;

public sealed class UIDesktopAdaptationTests : IDisposable
{
    private readonly GameHost _host = new(clock: new ManualClock());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_desktop_canvas_matches_the_width_on_a_tall_screen_and_the_height_on_a_wide_one_after_each_size_change()
    {
        Screen.SetSize(360, 780);
        EventBus.Initialize();
        UIRendererSystem.Install(_host);
        new SceneObject("hook").AddComponent<GlobalAppHook>();
        var desktop = UIDesktop.Create();
        var root = desktop.Transform.Parent!.SceneObject;
        var (canvas, scaler) = (root.GetComponent<Canvas>()!, root.GetComponent<CanvasScaler>()!);
        _host.RunFrames(2);

        // Taller than the design: the whole design width is on screen; the helper's threshold comes from this canvas.
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        Assert.Equal(PackageSettings.DESIGN_WIDTH, desktop.RectTransform!.Size.X, 2);
        // The cast drops the fraction, so the expected threshold is rounded down.
        Assert.Equal((int)(360f / PackageSettings.DESIGN_WIDTH * 5), UIHelper.CurrentPixelDragThreshold);

        // Turned wide, with a notch on the left: the whole design height, and the desktop inset by the safe area.
        Screen.SetSize(1000, 560);
        Screen.SetSafeArea(new Rect(50, 0, 950, 560));
        _host.RunFrames(2);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        Assert.Equal(560f / PackageSettings.DESIGN_HEIGHT, canvas.ScaleFactor, 4);
        Assert.Equal(PackageSettings.DESIGN_HEIGHT, desktop.RectTransform.Size.Y, 2);
        // The 50-pixel notch is converted by design width over screen width and then rounded,
        // although the canvas scale itself follows the height here.
        Assert.Equal(MathF.Round(50f * PackageSettings.DESIGN_WIDTH / 1000), desktop.RectTransform.OffsetMin.X);

        Screen.SetSize(1080, 2340);
        // Null removes the safe area, so the inset from the previous screen must disappear.
        Screen.SetSafeArea(null);
        _host.RunFrames(2);
        Assert.Equal((0f, Vector2.Zero), (scaler.MatchWidthOrHeight, desktop.RectTransform.OffsetMin));
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Framework;
using Engine.Raylib;
using Engine.UI;
using Game.BaseSystem;
using Integration.Tests.Boot;
using StbImageSharp;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>
/// The confirm dialog from the sample's "UIConfirm" view in a real window under Xvfb, with and without its
/// cancel button. The PNGs stay beside the tests for a person to look at.
/// </summary>
public sealed class ConfirmWindowScreenshotTests
{
    private const int WIDTH = 360;
    private const int HEIGHT = 640;
    private static readonly (int R, int G, int B) _panel = (0x2b, 0x35, 0x50);
    private static readonly (int R, int G, int B) _ok = (0x3c, 0x96, 0x5a);
    private static readonly (int R, int G, int B) _cancel = (0x8a, 0x4a, 0x4a);

    [SkippableFact]
    public void The_dialog_shows_ok_and_cancel_and_without_a_cancel_caption_only_ok()
    {
        var xvfb = SystemTool.Require("Xvfb", "xvfb");
        XvfbDisplay.Shared(xvfb);
        using var dir = new TempDir("confirm-shots");
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = "confirm", Width = WIDTH, Height = HEIGHT, Resizable = false, NoAudio = true });
        var host = new GameHost(backend, new ManualClock());
        try
        {
            EventBus.Initialize();
            SingletonHost.Initialize();
            TweenManager.Initialize();
            EventSystem.Install(host);
            UIRendererSystem.Install(host, backend.Renderer);
            ConfirmViewPackage.Start(host, dir);
            var uiRoot = SceneObject.CreateUI("UIRoot");
            uiRoot.AddComponent<Canvas>();
            uiRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);
            var background = SceneObject.CreateUI("Background", uiRoot.Transform);
            background.RectTransform!.StretchToParent();
            background.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.9f);
            var desktop = SceneObject.CreateUI("Desktop", uiRoot.Transform);
            desktop.RectTransform!.StretchToParent();
            WindowManager.Initalize(desktop);

            ConfirmWindow.Show(null, "确定要离开吗？", title: "提示", onCancel: null, cancelStr: ConfirmWindow.DEFAULT_CANCEL_TEXT);
            var both = Shoot(host, backend, "confirm-ok-cancel.png");
            ConfirmWindow.Show(null, "发现更新内容，请重启游戏", "好的");
            var okOnly = Shoot(host, backend, "confirm-ok-only.png");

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
        finally
        {
            ConfirmViewPackage.Stop();
            host.Shutdown();
        }
    }

    private static ImageResult Shoot(GameHost host, RaylibBackend backend, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name);
        File.Delete(path);
        Assert.True(host.RunUntil(() => WindowManager.GetWindow(typeof(ConfirmWindow).FullName!) is { IsPrepare: true }, 5_000_000, 0f));
        // Past the open animation.
        host.RunFrames(30);
        backend.RequestScreenshot(path);
        host.Step();
        Assert.True(backend.LastScreenshotSaved, "screenshot " + name + " was not saved");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
        return image;
    }

    private static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected, string what)
    {
        var distance = Math.Abs(actual.R - expected.R) + Math.Abs(actual.G - expected.G) + Math.Abs(actual.B - expected.B);
        Assert.True(distance <= 24, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>Pixel at (x, y) counted from the image's top left.</summary>
    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}

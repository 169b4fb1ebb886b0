using Engine.Assets;
using Engine.Core;
using Engine.Framework;
using Game.BaseSystem.Event;
using Integration.Tests.Boot;
using Integration.Tests.Session;
using TestSupport;
using static Game.BaseSystem.Event.GlobalAppEventDefine;
using Rl = Raylib_cs.Raylib;

namespace Integration.Tests.Widgets;

/// <summary>The application event hook fed by a real raylib window under Xvfb: resizes and the close button.</summary>
public sealed class AppEventsWindowTests
{
    private const string QUIT_LINE = "quit listener: asset system up True";

    [SkippableFact]
    public void Each_new_window_size_is_one_message_and_the_close_button_quits_before_the_asset_system_goes()
    {
        var xdotool = SystemTool.Require("xdotool", "xdotool");
        using var dir = new TempDir("app-events-window");
        using var log = new LogCapture();
        var title = "app-events-" + Environment.ProcessId;
        var (backend, host) = RealWindow.Open(title, 400, 600, resizable: true);
        var display = XvfbDisplay.Shared(SystemTool.Require("Xvfb", "xvfb"));
        try
        {
            ConfirmViewPackage.Start(host, dir);
            new SceneObject("AppHook").AddComponent<GlobalAppHook>();
            var sizes = new List<string>();
            EventBus.AddListener<ScreenAspectRatioChangeEvt>(_ => sizes.Add($"{Screen.Width}x{Screen.Height}"));
            EventBus.AddListener<ApplicationQuitEvt>(_ => Log.Info("quit listener: asset system up " + AssetPackageManager.IsInitialized));
            host.RunFrames(5);

            Resize(host, 500, 700);
            Resize(host, 500, 700);
            Resize(host, 360, 700);
            Assert.Equal(["500x700", "360x700"], sizes);

            WindowCloseButton.Press(xdotool, display.Display, title);
            Assert.True(host.RunUntil(() => backend.CloseRequested, 100_000), "the close message did not reach the window");
            host.Shutdown();

            var lines = log.Messages.ToList();
            var quit = lines.IndexOf(QUIT_LINE);
            Assert.True(quit >= 0 && quit < lines.IndexOf("AssetPackageManager destroyed."), string.Join("\n", lines));
        }
        finally
        {
            ConfirmViewPackage.Stop();
            host.Shutdown();
        }
    }

    /// <summary>Asks for a window size and steps frames until the engine's screen has it, then a few more.</summary>
    private static void Resize(GameHost host, int width, int height)
    {
        Rl.SetWindowSize(width, height);
        Assert.True(host.RunUntil(() => Screen.Width == width && Screen.Height == height, 100_000), $"the window never became {width}x{height}");
        host.RunFrames(10);
    }
}

using Engine.Core;
using Engine.Framework;
using Engine.Raylib;
using Engine.UI;
using Integration.Tests.Boot;
using TestSupport;

namespace Integration.Tests.Widgets;

/// <summary>A raylib window on the shared Xvfb display, driven by a manual-clock host with the bus, tweens and UI drawing.</summary>
internal static class RealWindow
{
    public static (RaylibBackend Backend, GameHost Host) Open(string title, int width, int height, bool resizable = false, bool emulateTouch = false)
    {
        XvfbDisplay.Shared(SystemTool.Require("Xvfb", "xvfb"));
        var backend = new RaylibBackend(new RaylibBackendOptions
        {
            Title = title, Width = width, Height = height, Resizable = resizable, NoAudio = true, EmulateTouch = emulateTouch,
        });
        var host = new GameHost(backend, new ManualClock());
        EventBus.Initialize();
        TweenManager.Initialize();
        UIRendererSystem.Install(host, backend.Renderer);
        return (backend, host);
    }
}

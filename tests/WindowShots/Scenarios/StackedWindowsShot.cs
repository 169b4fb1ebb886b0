using Engine.UI;
using GameLogic;
using GameLogic.Windows;

namespace WindowShots;

/// <summary>The sample's stacked windows: home, the full-screen bag over it, a dialog on top.</summary>
public static class StackedWindowsShot
{
    public static void Run(ShotWindow window, string outDir, string scratch)
    {
        EventSystem.Install(window.Host);
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        SamplePackage.Start(window.Host, scratch);
        // The game's own desktop: its UI camera draws the show layer only, which is what hides a window moved to the hide layer.
        Game.BaseSystem.UIDesktop.Create();
        SampleWindows.ShowStackedWindows();
        window.Shoot(Path.Combine(outDir, "window-stack.png"), frames: 60);
    }
}

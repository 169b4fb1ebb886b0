using GameLogic.Windows;

namespace WindowShots.Scenarios;

/// <summary>The sample's stacked windows: home, the full-screen bag over it, a dialog on top.</summary>
public static class StackedWindowsShot
{
    public static void Run(ShotWindow window, string outDir, string scratch)
    {
        SamplePackage.StartDesktop(window, scratch);
        SampleWindows.ShowStackedWindows();
        window.Shoot(Path.Combine(outDir, "window-stack.png"), frames: 60);
    }
}

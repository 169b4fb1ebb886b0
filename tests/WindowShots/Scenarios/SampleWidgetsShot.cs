using Engine.Framework.Tweens;
using Engine.UI.Events;
using Engine.UI.Rendering;
using Game.BaseSystem;
using GameLogic.Windows;

namespace WindowShots.Scenarios;

/// <summary>The sample's widgets screen one second after "buy 5", its tip open: a toast, the tip and the walkers' name plates.</summary>
public static class SampleWidgetsShot
{
    public static void Run(ShotWindow window, string outDir, string scratch)
    {
        EventSystem.Install(window.Host);
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        TweenManager.Initialize();
        SamplePackage.Start(window.Host, scratch);
        UIDesktop.Create();
        SampleWindows.ShowWidgetsDemo();
        window.Shoot(Path.Combine(outDir, "sample-widgets.png"), frames: 60);
    }
}

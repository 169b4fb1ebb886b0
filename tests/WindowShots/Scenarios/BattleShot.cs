using GameLogic.Windows;

namespace WindowShots.Scenarios;

/// <summary>The battle screen over the home screen, five seconds into the fight.</summary>
public static class BattleShot
{
    public static void Run(ShotWindow window, string outDir, string scratch)
    {
        SamplePackage.StartDesktop(window, scratch);
        SampleWindows.ShowBattle();
        window.Shoot(Path.Combine(outDir, "battle.png"), frames: 300);
    }
}

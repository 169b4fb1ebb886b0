using Game.BaseSystem;
using GameLogic;

/// <summary>Entry of the game-logic module; the base layer finds it by name and calls <see cref="Run"/> once.</summary>
public static class GameScriptStart
{
    public static void Run()
    {
        GameLogger.Info("[GameLogic] running, version " + Game.VersionManager.GetVersionShowStr());
        RunningView.Create();
    }
}

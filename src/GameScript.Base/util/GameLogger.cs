/*
 * Forwards messages to the engine's log and keeps no state; Log and Info both write at info level.
 */
namespace Game.BaseSystem;

/// <summary>The logging front end of the base layer and the game logic.</summary>
public static class GameLogger
{
    public static void Log(string text) => Engine.Core.Diagnostics.Log.Info(text);

    public static void Info(string text) => Engine.Core.Diagnostics.Log.Info(text);

    public static void Warning(string text) => Engine.Core.Diagnostics.Log.Warning(text);

    public static void Error(string text) => Engine.Core.Diagnostics.Log.Error(text);

    /// <summary>
    /// The colour tags become part of the logged text itself.
    /// </summary>
    public static void LogBattle(string text) => Engine.Core.Diagnostics.Log.Info("<color=cyan>" + text + "</color>");

    /// <summary>
    /// Gives the same result as Error, without LogBattle's tags.
    /// </summary>
    public static void ErrorBattle(string text) => Engine.Core.Diagnostics.Log.Error(text);
}

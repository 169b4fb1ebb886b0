namespace Game.BaseSystem;

/// <summary>Floating texts: for now each request is written to the log.</summary>
public static class FloatText
{
    public static void Show(string text) => GameLogger.Info("[FloatText] " + text);
}

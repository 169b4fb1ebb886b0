using Engine.Core.Prefs;

namespace Game.BaseSystem;

/// <summary>String preferences, straight through to the engine's persistent store.</summary>
public static class GamePrefs
{
    public static void SetString(string key, string value) => Preferences.SetString(key, value);

    public static string GetString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    public static string GetString(string key) => Preferences.GetString(key, "");
}

using Engine.Core.Platform;

namespace Engine.Core.Prefs;

/// <summary>The application's preference store, in the persistent data folder.</summary>
public static class Preferences
{
    private static PreferenceStore? _store;

    public const string FILE_NAME = "preferences.json";

    public static PreferenceStore Store => _store ??= new PreferenceStore(Path.Combine(Application.PersistentDataPath, FILE_NAME));

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();

    /// <summary>Forgets the loaded store so the next access reads the file at the current data path.</summary>
    public static void Reload() => _store = null;
}

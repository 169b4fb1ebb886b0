using System.Text.Json;
using Engine.Core.Diagnostics;
using Engine.Core.Text;

namespace Engine.Core.Prefs;

/// <summary>
/// String key/value preferences kept in one JSON file. Saving writes a temporary file, flushes it
/// to disk and renames it over the old one, so a crash leaves either the old or the new file.
/// A missing or corrupt file reads as empty (and is logged); it never throws.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public IReadOnlyDictionary<string, string> Values => _values;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes the file if anything changed since the last save or load.</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, _values);
            stream.Flush(true);
        }
        File.Move(temp, FilePath, overwrite: true);
        _dirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var json = File.ReadAllBytes(FilePath);
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(Utf8Text.SkipBom(json));
            if (values == null)
            {
                throw new JsonException("the file holds null");
            }
            foreach (var pair in values)
            {
                if (pair.Key != null && pair.Value != null)
                {
                    _values[pair.Key] = pair.Value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {FilePath} is unreadable and was ignored: {e.Message}");
            _values.Clear();
        }
    }
}

using System.Numerics;
using System.Text.Json;

namespace Game.Desktop.Tour;

/// <summary>A tour read from JSON: <c>{ "account": ..., "steps": [ { "name": ..., "tap": ..., "expect": [...] }, ... ] }</c>.</summary>
public sealed class TourScript
{
    /// <summary>
    /// A misspelled key fails the load; silently dropped, it could leave an expectation unchecked.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        Converters = { new Vector2Converter() },
    };

    /// <summary>The folder of a game's content where its tour lives, as *.tour.json.</summary>
    public const string TOUR_FOLDER = "Tour";
    public const string TOUR_PATTERN = "*.tour.json";

    public List<TourStep> Steps { get; init; } = [];

    /// <summary>The one tour file in the game content <paramref name="contentFolder"/>; none or several is an <see cref="InvalidDataException"/>.</summary>
    public static string Find(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, TOUR_FOLDER);
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, TOUR_PATTERN).Order(StringComparer.Ordinal).ToArray() : [];
        return files switch
        {
            [var one] => one,
            [] => throw new InvalidDataException($"The game content has no tour: no {TOUR_PATTERN} in {folder}."),
            _ => throw new InvalidDataException($"The game content has several tours in {folder}: {string.Join(", ", files.Select(Path.GetFileName))}; keep one."),
        };
    }

    /// <summary>The device account the tour plays as, so its pictures are the same every run; none keeps the device's own.</summary>
    public string? Account { get; init; }

    /// <summary>Reads and checks a tour file; a bad file is an <see cref="InvalidDataException"/> naming it.</summary>
    public static TourScript Load(string path)
    {
        TourScript? script;
        try
        {
            script = JsonSerializer.Deserialize<TourScript>(File.ReadAllText(path), _json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Tour {path}: {e.Message}", e);
        }
        if (script == null || script.Steps.Count == 0)
        {
            throw new InvalidDataException($"Tour {path}: no steps.");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in script.Steps)
        {
            if (step.Name.Length == 0 || step.Name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || !names.Add(step.Name))
            {
                throw new InvalidDataException($"Tour {path}: step names must be unique file names, got '{step.Name}'.");
            }
            if (step.Tap != null && step.Drag != null)
            {
                throw new InvalidDataException($"Tour {path}: step '{step.Name}' both taps and drags.");
            }
            if (step.Type != null && step.Tap == null)
            {
                throw new InvalidDataException($"Tour {path}: step '{step.Name}' types without a tap on the field to type into.");
            }
        }
        return script;
    }

    private sealed class Vector2Converter : System.Text.Json.Serialization.JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // [0, -200] becomes (0, -200); an array of another length throws a JsonException,
            // which Load rewraps with the path.
            var values = JsonSerializer.Deserialize<float[]>(ref reader, options);
            return values is { Length: 2 } ? new Vector2(values[0], values[1]) : throw new JsonException("expected [x, y].");
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y }, options);
    }
}

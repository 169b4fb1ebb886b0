/*
 * Fills records by reflection, working on a parsed copy of the JSON. The serializer asks
 * CanConvert, obtains a RecordConverter through CreateConverter, and its Read passes the root
 * object to ReadRecord. From there ReadRecord, ReadValue and ReadList call one another down
 * through nested records and lists without returning to the serializer, whereas Write hands each
 * field back to it. A root of another shape throws, while below the root a null from ReadValue
 * means "leave this value out".
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.BaseSystem;

/// <summary>
/// Reads the records of <see cref="ZhiFuBaoClass"/> from host replies without trusting their shape: numbers come as
/// JSON numbers or numeric strings (a fraction sent for a whole-number field is rounded), and a field of another
/// shape is skipped with a warning, so one odd key never costs the rest of the reply.
/// </summary>
internal sealed class ZhiFuBaoRecordConverter : JsonConverterFactory
{
    private const BindingFlags FIELDS = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// Matches just classes nested directly in ZhiFuBaoClass; strings, numbers and the List fields
    /// themselves stay with the serializer's own converters when writing.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => typeToConvert.DeclaringType == typeof(ZhiFuBaoClass) && typeToConvert.IsClass;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RecordConverter<>).MakeGenericType(typeToConvert))!;

    private static object ReadRecord(Type type, JsonElement json)
    {
        var record = Activator.CreateInstance(type)!;
        // If a key occurs twice, the later usable value wins, because fields are set in document
        // order.
        foreach (var property in json.EnumerateObject())
        {
            // Key names are the host's, letter case included.
            if (type.GetField(property.Name, FIELDS) is not { } field || property.Value.ValueKind == JsonValueKind.Null)
            {
                // A JSON null leaves the field's initial value, such as "" or an empty list, and
                // logs nothing.
                continue;
            }
            // The path restarts at each record: a bad left inside WindowInfo.safeArea is logged as
            // safeArea.left.
            if (ReadValue(field.FieldType, property.Value, type.Name + "." + field.Name) is { } value)
            {
                field.SetValue(record, value);
            }
        }
        return record;
    }

    /// <summary>The value for a field of <paramref name="type"/>, or null (with a warning) when the JSON has another shape.</summary>
    private static object? ReadValue(Type type, JsonElement json, string where)
    {
        // Each arm must box exactly the field's type, since SetValue refuses a double for an int
        // field. Whole numbers are rounded and range-checked as doubles before the cast: 2.5
        // becomes 3, -2.5 becomes -3, and 3000000000 gives null. For float, 1e39 turns infinite in
        // the cast and is dropped too.
        object? value = type switch
        {
            _ when type == typeof(string) => json.ValueKind == JsonValueKind.String ? json.GetString() : null,
            _ when type == typeof(bool) => json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : null,
            _ when type == typeof(int) => ReadNumber(json) is { } d && Math.Round(d, MidpointRounding.AwayFromZero) is var r
                && r >= int.MinValue && r <= int.MaxValue ? (int)r : null,
            _ when type == typeof(float) => ReadNumber(json) is { } d && float.IsFinite((float)d) ? (float)d : null,
            _ when type == typeof(double) => ReadNumber(json),
            _ when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) => ReadList(type, json, where),
            _ when type.DeclaringType == typeof(ZhiFuBaoClass) => json.ValueKind == JsonValueKind.Object ? ReadRecord(type, json) : null,
            _ => null,
        };
        if (value == null)
        {
            GameLogger.Warning($"[ZhiFuBaoClass] {where}: expected {Expected(type)}, got {Got(type, json)}; field skipped");
        }
        return value;
    }

    private static IList? ReadList(Type type, JsonElement json, string where)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            return null;
        }
        // An unusable item is left out but still counted by index: for query, [{}, 5, {}] yields
        // two records and a warning for LaunchOptions.query[1]. A null item is also warned about
        // and dropped.
        var list = (IList)Activator.CreateInstance(type)!;
        var itemType = type.GetGenericArguments()[0];
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (ReadValue(itemType, item, $"{where}[{index++}]") is { } value)
            {
                list.Add(value);
            }
        }
        return list;
    }

    private static double? ReadNumber(JsonElement json)
    {
        // NaN marks failure here, so one finite check below rejects unparsable text, "NaN" and
        // overflow alike. The invariant culture reads "1.5" the same on every machine, and "1,5"
        // is refused.
        var number = json.ValueKind switch
        {
            JsonValueKind.Number when json.TryGetDouble(out var value) => value,
            JsonValueKind.String when double.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => double.NaN,
        };
        return double.IsFinite(number) ? number : null;
    }

    private static bool IsNumber(Type type) => type == typeof(int) || type == typeof(float) || type == typeof(double);

    private static string Expected(Type type) =>
        type == typeof(string) ? "a string"
        : type == typeof(bool) ? "true or false"
        : IsNumber(type) ? "a number"
        : type.IsGenericType ? "a list"
        : "an object";

    // The host's value itself is not logged: only its shape.
    private static string Got(Type type, JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Number when IsNumber(type) => "a number out of range",
        JsonValueKind.String when IsNumber(type) => "a string that is not a number",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    private sealed class RecordConverter<T> : JsonConverter<T> where T : class
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // ParseValue consumes the whole value, leaving the reader where the serializer expects
            // it. The document may be disposed on return because the record holds copied strings
            // and numbers, not JsonElements.
            using var document = JsonDocument.ParseValue(ref reader);
            var json = document.RootElement;
            return json.ValueKind == JsonValueKind.Object
                ? (T)ReadRecord(typeof(T), json)
                : throw new JsonException($"[ZhiFuBaoClass] {typeof(T).Name}: expected an object, got {Got(typeof(T), json)}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var field in typeof(T).GetFields(FIELDS))
            {
                writer.WritePropertyName(field.Name);
                // Passing the same options brings nested records back to this converter, so they
                // are written by their field names as well.
                JsonSerializer.Serialize(writer, field.GetValue(value), field.FieldType, options);
            }
            writer.WriteEndObject();
        }
    }
}

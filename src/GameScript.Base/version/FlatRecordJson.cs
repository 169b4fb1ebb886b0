using System.Text.Json;

namespace Game.BaseSystem;

/// <summary>Reads a flat JSON object onto a record's public fields by exact field name; unknown keys are ignored.</summary>
internal static class FlatRecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };
}

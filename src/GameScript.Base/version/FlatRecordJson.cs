using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.BaseSystem;

/// <summary>
/// Reads a flat JSON object onto a record's public fields by exact field name; unknown keys are ignored. Generated
/// at build time: the version record is read before the first frame, where reflection-based reading costs tens of
/// milliseconds of start-up.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false, AllowTrailingCommas = false, ReadCommentHandling = JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(VersionInfo))]
[JsonSerializable(typeof(OverrideVersionInfo))]
[JsonSerializable(typeof(RemoteConfig))]
internal sealed partial class FlatRecordJson : JsonSerializerContext;

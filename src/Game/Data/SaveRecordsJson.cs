using System.Text.Json.Serialization;

namespace Project;

/// <summary>
/// The save records' JSON contracts, written at build time: a run's first save no longer waits for the serializer
/// to inspect the record types. The text is the same as the serializer's own reading of the types (public fields,
/// declaration order).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Default)]
[JsonSerializable(typeof(LocalData))]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(PreferenceData))]
[JsonSerializable(typeof(DebugData))]
internal sealed partial class SaveRecordsJson : JsonSerializerContext
{
}

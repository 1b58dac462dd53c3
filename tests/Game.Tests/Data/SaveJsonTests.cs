/*
 * Checks the JSON text of the save records against System.Text.Json's reflection output, used here
 * as the reference. Records names the cases, Sample builds the record for a name, and the theory
 * writes it through DataManager, compares the text with the reference, then reads it back and
 * writes it again through Again. A separate fact checks that the contracts behind those options
 * come from SaveRecordsJson and not from another resolver.
 */
using System.Text.Json;
using Project;

namespace Shoal.Game.Tests.Data;

/// <summary>
/// The save records are written through contracts generated at build time: the text must be the one the
/// serializer's own reading of the types gives (public fields, declaration order), so saves of earlier builds read
/// and later builds read these, and it must read back to the same record.
/// </summary>
public sealed class SaveJsonTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise; without IncludeFields the
    /// reference text would lack the records' fields.
    /// </summary>
    private static readonly JsonSerializerOptions ByReflection = new() { IncludeFields = true };

    /// <summary>
    /// Each name must have an arm in Sample, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Records() => new() { "local default", "local played", "player", "preferences", "debug" };

    /// <summary>
    /// The values include those where two writers could differ: a float that needs an exponent
    /// (1e-7), a null string, a negative number and nested lists.
    /// </summary>
    private static object Sample(string name) => name switch
    {
        "local default" => new LocalData(),
        "local played" => new LocalData { stage = 37, currentChar = 4, unlockedChar = [0, 3, 4, 11] },
        "player" => new PlayerData
        {
            musicVolume = 0.3f, soundVolume = 1e-7f, hapticVibration = false,
            stageResults = [new StageResultData { stageID = "12", results = 2 }, new StageResultData { stageID = null, results = -1 }],
        },
        "preferences" => new PreferenceData { musicVolume = 0.55f, soundVolume = 0f, hapticVibration = false, mainMenuIndex = 2 },
        "debug" => new DebugData { debugMode = true, unlockAllStages = true },
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_written_as_the_serializer_reads_its_type_and_reads_back_the_same(string name)
    {
        var record = Sample(name);
        // DataManager is generic over the record type, so the runtime type is matched here to pick
        // the closed type whose ToJson and Json are used.
        var (written, readBack) = record switch
        {
            LocalData r => (DataManager<LocalData>.ToJson(r), Again<LocalData>(DataManager<LocalData>.ToJson(r), DataManager<LocalData>.Json, DataManager<LocalData>.ToJson)),
            PlayerData r => (DataManager<PlayerData>.ToJson(r), Again<PlayerData>(DataManager<PlayerData>.ToJson(r), DataManager<PlayerData>.Json, DataManager<PlayerData>.ToJson)),
            PreferenceData r => (DataManager<PreferenceData>.ToJson(r), Again<PreferenceData>(DataManager<PreferenceData>.ToJson(r), DataManager<PreferenceData>.Json, DataManager<PreferenceData>.ToJson)),
            DebugData r => (DataManager<DebugData>.ToJson(r), Again<DebugData>(DataManager<DebugData>.ToJson(r), DataManager<DebugData>.Json, DataManager<DebugData>.ToJson)),
            _ => throw new InvalidOperationException(),
        };

        Assert.Equal(JsonSerializer.Serialize(record, record.GetType(), ByReflection), written);
        // The second text stands in for comparing records, so the record types need no equality of
        // their own.
        Assert.Equal(written, readBack);
    }

    [Fact]
    public void Every_record_type_has_its_generated_contract()
    {
        // StageResultData is listed too because it is only reached as an element of
        // PlayerData.stageResults. The options of LocalData serve for all five types.
        foreach (var type in new[] { typeof(LocalData), typeof(PlayerData), typeof(PreferenceData), typeof(DebugData), typeof(StageResultData) })
            Assert.Same(SaveRecordsJson.Default, DataManager<LocalData>.Json.GetTypeInfo(type).OriginatingResolver);
    }

    private static string Again<T>(string json, JsonSerializerOptions options, Func<T, string> write) where T : class
        => write(JsonSerializer.Deserialize<T>(json, options)!);
}

/*
 * Holds settings and stage results as public, JSON-serialized fields.
 */
namespace Project;

[Serializable]
public sealed class PlayerData
{
    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public bool hapticVibration = true;
    /// <summary>
    /// RecordChecks.Mend turns null into an empty list.
    /// </summary>
    public List<StageResultData> stageResults = new();
}

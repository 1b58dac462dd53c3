namespace Project;

[Serializable]
public sealed class StageResultData
{
    public string? stageID;
    public int results = 0;

    /// <summary>A new map with "stageID" and "results".</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["stageID"] = stageID,
        ["results"] = results,
    };
}

namespace Project;

/// <summary>Development switches, all off by default.</summary>
[Serializable]
public sealed class DebugData
{
    public bool debugMode;
    public bool skipTutotials;
    public bool minimumStage;
    public bool hasLotsOfMoney;
    public bool unlockAllTowers;
    public bool unlockAllStages;
}

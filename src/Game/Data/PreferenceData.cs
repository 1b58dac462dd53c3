namespace Project;

/// <summary>Audio and menu preferences. Its store is never switched to real mode, so it stays at these defaults.</summary>
[Serializable]
public sealed class PreferenceData
{
    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public bool hapticVibration = true;
    public int mainMenuIndex = 0;
}

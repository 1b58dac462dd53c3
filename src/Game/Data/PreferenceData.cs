namespace Project;

/// <summary>Audio and menu preferences: the settings screen sets the two volumes, kept between runs.</summary>
[Serializable]
public sealed class PreferenceData
{
    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public bool hapticVibration = true;
    public int mainMenuIndex = 0;
}

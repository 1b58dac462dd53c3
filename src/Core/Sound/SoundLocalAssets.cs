namespace Torvel.Core.Sound;

/// <summary>The catalogue of named local sounds, a data asset loaded from "Sounds/SoundLocalAssets".</summary>
[Serializable]
public sealed class SoundLocalAssets
{
    public AudioFile[] musicLocalFiles = [];
    public AudioFile[] soundLocalFiles = [];

    public AudioFile[] MusicLocalFiles => musicLocalFiles;
    public AudioFile[] SoundLocalFiles => soundLocalFiles;
}

using Shoal.Engine;

namespace Torvel.Core.Sound;

/// <summary>A catalogue entry: a clip that game code plays by <see cref="audioName"/>.</summary>
[Serializable]
public sealed class AudioFile
{
    public string audioName = "";
    public AudioClip? audioClip;
    /// <summary>The entry's own volume, 0..1.</summary>
    public float volume = 1f;
    public bool isLooping;
}

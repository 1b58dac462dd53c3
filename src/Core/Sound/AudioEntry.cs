using Shoal.Engine;

namespace Torvel.Core.Sound;

/// <summary>One playing clip of the sound manager, on its own pooled audio source.</summary>
internal sealed class AudioEntry(int id, AudioType type, AudioClip clip, float volume, bool loop,
    float fadeInSeconds, float fadeOutSeconds, AudioSource source)
{
    public readonly int Id = id;
    public readonly AudioType Type = type;
    public readonly AudioClip Clip = clip;
    public readonly float Volume = volume;
    public readonly bool Loop = loop;
    public readonly float FadeInSeconds = fadeInSeconds;
    public readonly float FadeOutSeconds = fadeOutSeconds;
    public readonly AudioSource Source = source;

    public float Age;
    public bool Stopping;
    public float StopAge;
    public float StopFrom;
    /// <summary>Stopped or finished; its source is given back on the next frame.</summary>
    public bool Done;

    /// <summary>The fade-in and fade-out factor on the entry's own volume, 0..1.</summary>
    public float Fade
    {
        get
        {
            if (Stopping)
                return FadeOutSeconds > 0 ? StopFrom * Math.Max(0f, 1f - StopAge / FadeOutSeconds) : 0f;
            return FadeInSeconds > 0 && Age < FadeInSeconds ? Age / FadeInSeconds : 1f;
        }
    }
}

namespace Shoal.Engine;

/// <summary>A world's listener settings (what <see cref="AudioListener.Volume"/> and <see cref="AudioListener.Pause"/> read); a new world starts at full volume, not paused.</summary>
public sealed class AudioListenerState
{
    private float _volume = 1f;

    internal AudioListenerState() { }

    /// <summary>Master volume of every source of the world, clamped to 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Pause { get; set; }
}

namespace Shoal.Engine;

/// <summary>Where sound is heard; <see cref="Volume"/> is the master volume of every source.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    static AudioListener() => EngineStatics.Register(static () => _volume = 1f);

    public static float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public static bool Pause { get; set; }
}

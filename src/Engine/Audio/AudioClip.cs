namespace Shoal.Engine;

/// <summary>Mono or interleaved PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have one or two channels.");
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Frequency = frequency;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Frequency * Channels);

    /// <summary>Back-end data (the window's sound handles), made once the device is ready.</summary>
    public object? BackendData { get; set; }
}

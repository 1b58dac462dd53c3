namespace Shoal.Engine;

/// <summary>Mono or interleaved PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _make;
    private readonly int _count;

    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
        : this(name, (samples ?? throw new ArgumentNullException(nameof(samples))).Length, frequency, channels)
    {
        _samples = samples;
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples made by <paramref name="make"/> on the first read of
    /// <see cref="Samples"/>, so a clip that is never heard (a silent back end only asks its length) costs nothing.
    /// </summary>
    public AudioClip(string name, int sampleCount, int frequency, Func<float[]> make, int channels = 1)
        : this(name, sampleCount, frequency, channels)
    {
        _make = make ?? throw new ArgumentNullException(nameof(make));
    }

    private AudioClip(string name, int sampleCount, int frequency, int channels)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have one or two channels.");
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        _count = sampleCount;
        Frequency = frequency;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>The samples; a clip made on demand makes them now, once.</summary>
    /// <exception cref="InvalidOperationException">The maker returned another number of samples than the clip declared.</exception>
    public float[] Samples
    {
        get
        {
            if (_samples is not null) return _samples;
            var made = _make!();
            if (made is null || made.Length != _count)
                throw new InvalidOperationException($"The clip {Name} was declared with {_count} samples but its maker returned {made?.Length.ToString() ?? "none"}.");
            _make = null;
            return _samples = made;
        }
    }

    /// <summary>False until the samples of a clip made on demand have been made.</summary>
    public bool IsLoaded => _samples is not null;

    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => _count / (float)(Frequency * Channels);

    /// <summary>Back-end data (the window's sound handles), made once the device is ready.</summary>
    public object? BackendData { get; set; }
}

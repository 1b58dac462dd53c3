namespace Project;

/// <summary>White noise in [-1, 1) from a fixed seed (xorshift32), so synthesised sounds are the same every run.</summary>
internal sealed class SynthNoise(uint seed)
{
    private uint _state = seed == 0 ? 1u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>The next draw in [0, 1).</summary>
    public float Next01() => 0.5f * (Next() + 1f);
}

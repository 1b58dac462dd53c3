namespace Project;

/// <summary>
/// Renders a seamless music loop: every voice is an event with its own envelope that may ring past the loop's
/// end; what rings past it is added onto the loop's start, so the loop's end joins its start exactly as the next
/// pass through it would sound. Oscillators read one sine table through 32-bit phase accumulators.
/// </summary>
internal sealed class MusicSynth
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const float TwoPi = MathF.PI * 2f;

    private readonly float[] _sine = new float[TableSize + 1];
    private readonly float[] _buffer;

    public MusicSynth(int sampleRate, int loopSamples)
    {
        SampleRate = sampleRate;
        Length = loopSamples;
        _buffer = new float[loopSamples * 2];   // voices ring at most one loop past its end
        for (int i = 0; i <= TableSize; i++) _sine[i] = MathF.Sin(TwoPi * i / TableSize);
    }

    public int SampleRate { get; }
    /// <summary>Samples in one pass of the loop.</summary>
    public int Length { get; }

    /// <summary>A held note of a few partials; the fundamental is doubled a little sharp and flat for a slow chorus.</summary>
    /// <param name="partials">Amplitude of harmonic 1, 2, 3…</param>
    public void Pad(float start, float hold, float freq, float amp, float attack, float release, float detune, ReadOnlySpan<float> partials)
    {
        int from = Index(start), to = Math.Min(Index(start + hold + release), _buffer.Length);
        int len = to - from;
        if (len <= 0) return;
        if (_note.Length < len) _note = new float[len];
        Array.Clear(_note, 0, len);
        AddSine(_note, len, 0x12345678u, Step(freq * (1f - detune)), 0.5f * amp * partials[0]);
        AddSine(_note, len, 0x9ABCDEF0u, Step(freq * (1f + detune)), 0.5f * amp * partials[0]);
        for (int h = 1; h < partials.Length; h++)
            if (partials[h] != 0f) AddSine(_note, len, (uint)h * 0x9E3779B9u, Step(freq * (h + 1)), amp * partials[h]);

        // raised-cosine rise and fall, their cosines by rotation rather than a call per sample
        int rise = Math.Min(Index(attack), len), fall = Math.Min(Index(hold), len);
        Ramp(_note, 0, rise, rising: true);
        Ramp(_note, fall, len - fall, rising: false);
        for (int i = 0; i < len; i++) _buffer[from + i] += _note[i];
    }

    private float[] _note = [];

    private void AddSine(float[] into, int count, uint phase, uint step, float gain)
    {
        var table = _sine;
        const int fracBits = 32 - TableBits;
        const float scale = 1f / (1 << fracBits);
        for (int i = 0; i < count; i++)
        {
            int k = (int)(phase >> fracBits);
            float a = table[k];
            into[i] += gain * (a + (table[k + 1] - a) * ((phase & ((1u << fracBits) - 1)) * scale));
            phase += step;
        }
    }

    /// <summary>Multiplies <paramref name="count"/> samples from <paramref name="at"/> by a half cosine from 0 to 1 (or 1 to 0).</summary>
    private static void Ramp(float[] s, int at, int count, bool rising)
    {
        if (count <= 0) return;
        double d = Math.PI / count, cd = Math.Cos(d), sd = Math.Sin(d), c = 1, sn = 0;
        for (int i = 0; i < count; i++)
        {
            float g = (float)(rising ? 0.5 - 0.5 * c : 0.5 + 0.5 * c);
            s[at + i] *= g;
            (c, sn) = (c * cd - sn * sd, sn * cd + c * sd);
        }
    }

    /// <summary>A short plucked tone with a saw-like edge that fades by <paramref name="decay"/>.</summary>
    public void Pluck(float start, float freq, float amp, float decay, int harmonics)
    {
        int from = Index(start), to = Math.Min(Index(start + decay * 7f), _buffer.Length);
        int len = to - from;
        if (len <= 0) return;
        if (_note.Length < len) _note = new float[len];
        int rise = Index(0.004f);
        for (int h = 1; h <= harmonics && freq * h < SampleRate * 0.45f; h++)
        {
            Array.Clear(_note, 0, len);
            AddSine(_note, len, 0u, Step(freq * h), amp / h);
            float partDecay = decay / (1f + 0.35f * (h - 1));   // the edge dulls first
            float fade = 1f, k = MathF.Exp(-1f / (partDecay * SampleRate));
            for (int n = 0; n < len; n++)
            {
                float r = n < rise ? n / (float)rise : 1f;
                _buffer[from + n] += r * fade * _note[n];
                fade *= k;
            }
        }
    }

    /// <summary>A soft thump: a sine falling from <paramref name="high"/> to <paramref name="low"/> Hz.</summary>
    public void Thump(float start, float high, float low, float amp, float decay)
    {
        int from = Index(start), to = Math.Min(Index(start + decay * 7f), _buffer.Length);
        uint phase = 0;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float f = low + (high - low) * MathF.Exp(-t / 0.03f);
            _buffer[i] += amp * Rise(t, 0.003f) * MathF.Exp(-t / decay) * Sine(phase);
            phase += Step(f);
        }
    }

    /// <summary>A bubble: a sine whose pitch rises as it dies away.</summary>
    public void Bubble(float start, float freq, float amp, float life)
    {
        int from = Index(start), to = Math.Min(Index(start + life * 6f), _buffer.Length);
        uint phase = 0;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float f = freq * (1f + 0.9f * t / (t + life));
            _buffer[i] += amp * Rise(t, 0.002f) * MathF.Exp(-t / life) * Sine(phase);
            phase += Step(f);
        }
    }

    /// <summary>
    /// A long sung call: the pitch glides through <paramref name="contour"/> (Hz at evenly spaced moments) with a
    /// slow vibrato, under a swelling and fading envelope.
    /// </summary>
    public void Call(float start, float seconds, ReadOnlySpan<float> contour, float amp, ReadOnlySpan<float> partials)
    {
        int from = Index(start), to = Math.Min(Index(start + seconds), _buffer.Length);
        Span<uint> phases = stackalloc uint[partials.Length];
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float u = t / seconds * (contour.Length - 1);
            int k = Math.Min((int)u, contour.Length - 2);
            float s = u - k;
            s = s * s * (3f - 2f * s);   // glide smoothly through each point
            float f = (contour[k] + (contour[k + 1] - contour[k]) * s) * (1f + 0.012f * MathF.Sin(TwoPi * 4.5f * t));
            float env = 0.5f - 0.5f * MathF.Cos(TwoPi * t / seconds);
            float v = 0f;
            for (int h = 0; h < partials.Length; h++)
            {
                v += partials[h] * Sine(phases[h]);
                phases[h] += Step(f * (h + 1));
            }
            _buffer[i] += amp * env * env * v;
        }
    }

    /// <summary>A breath of noise, high-passed: a shaker's tick.</summary>
    public void Tick(float start, float amp, float decay, SynthNoise noise)
    {
        int from = Index(start), to = Math.Min(Index(start + decay * 7f), _buffer.Length);
        float lp = 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float n = noise.Next();
            lp += 0.2f * (n - lp);
            _buffer[i] += amp * Rise(t, 0.002f) * MathF.Exp(-t / decay) * (n - lp);
        }
    }

    /// <summary>
    /// Folds what rang past the end onto the start, adds echoes around the loop, removes any DC and scales the
    /// loudest sample to <paramref name="peak"/>. The result is one pass of the loop.
    /// </summary>
    public float[] Finish(float peak, ReadOnlySpan<(float Seconds, float Gain)> echoes)
    {
        int n = Length;
        var loop = new float[n];
        for (int i = 0; i < n; i++) loop[i] = _buffer[i] + _buffer[i + n];

        var wet = new float[n];
        Array.Copy(loop, wet, n);
        foreach (var (seconds, gain) in echoes)
        {
            int d = Math.Clamp(Index(seconds), 1, n - 1);
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                if (j < 0) j += n;   // the echo of the loop's end sounds at its start
                wet[i] += gain * loop[j];
            }
        }

        double sum = 0;
        foreach (var v in wet) sum += v;
        float mean = (float)(sum / n), max = 0f;
        for (int i = 0; i < n; i++)
        {
            wet[i] -= mean;
            max = MathF.Max(max, MathF.Abs(wet[i]));
        }
        float g = max > 0 ? peak / max : 0f;
        for (int i = 0; i < n; i++) wet[i] *= g;
        return wet;
    }

    private int Index(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private uint Step(float freq) => (uint)(long)(freq / SampleRate * 4294967296.0);

    private float Sine(uint phase)
    {
        int i = (int)(phase >> (32 - TableBits));
        float frac = (phase & ((1u << (32 - TableBits)) - 1)) * (1f / (1u << (32 - TableBits)));
        return _sine[i] + (_sine[i + 1] - _sine[i]) * frac;
    }

    private static float Rise(float t, float seconds) => t >= seconds ? 1f : t / seconds;
}

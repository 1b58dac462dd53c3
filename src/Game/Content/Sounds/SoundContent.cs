using Shoal.Engine;
using Torvel.Core.Sound;

namespace Project;

/// <summary>
/// The game's four local sounds (<see cref="SoundNames"/>), synthesised into mono PCM at start-up: a mine's
/// explosion, the boss's bite, a passed gate and the win picture's snap; and the music loops of
/// <see cref="MusicContent"/>, made when first heard. The same samples every run: noise comes from a fixed seed.
/// </summary>
public static class SoundContent
{
    public const string CataloguePath = "Sounds/SoundLocalAssets";
    public const int SampleRate = 44100;

    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Registers the catalogue at <see cref="CataloguePath"/>; a store takes it once.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterAsset(CataloguePath, new SoundLocalAssets
        {
            musicLocalFiles = MusicContent.Files(),
            soundLocalFiles =
            [
                // the rare mine loudest; the boss's bite repeats and a gate comes every few seconds, so softer
                Entry(SoundNames.Explode, Explode(), 1f),
                Entry(SoundNames.Bite, Bite(), 0.7f),
                Entry(SoundNames.Gate, Gate(), 0.55f),
                Entry(SoundNames.Snap, Snap(), 0.7f),
            ],
        });
    }

    private static AudioFile Entry(string name, float[] samples, float volume)
        => new() { audioName = name, audioClip = new AudioClip(name, samples, SampleRate), volume = volume };

    /// <summary>A bright crack that darkens quickly into a falling low rumble.</summary>
    private static float[] Explode()
    {
        var s = Buffer(0.55f);
        var noise = new SynthNoise(0x5EED01);
        float lp1 = 0, lp2 = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float a = 0.03f + 0.55f * MathF.Exp(-t / 0.04f);   // the filter closes: crack, then thud
            lp1 += a * (noise.Next() - lp1);
            lp2 += a * (lp1 - lp2);
            float burst = lp2 * MathF.Sqrt(2f / a) * MathF.Exp(-t / 0.1f);

            float f = 36f + 60f * MathF.Exp(-t / 0.1f);
            phase += TwoPi * f / SampleRate;
            float rumble = MathF.Sin(phase) * MathF.Exp(-t / 0.15f) * Attack(t, 0.006f);

            s[i] = MathF.Tanh(1.6f * (0.55f * burst + 0.75f * rumble));
        }
        return Finish(s, 0.9f);
    }

    /// <summary>Two quick falling clicks, the second lower: a snap of jaws.</summary>
    private static float[] Bite()
    {
        var s = Buffer(0.14f);
        var noise = new SynthNoise(0xB17E);
        Chomp(s, noise, start: 0f, pitch: 950f, amp: 1f);
        Chomp(s, noise, start: 0.055f, pitch: 640f, amp: 0.8f);
        return Finish(s, 0.85f);
    }

    private static void Chomp(float[] s, SynthNoise noise, float start, float pitch, float amp)
    {
        float phase = 0, lp = 0;
        for (int i = (int)(start * SampleRate); i < s.Length; i++)
        {
            float t = i / (float)SampleRate - start;
            float f = pitch * (0.4f + 0.6f * MathF.Exp(-t / 0.012f));
            phase += TwoPi * f / SampleRate;
            float tone = MathF.Sin(phase) * MathF.Exp(-t / 0.02f);
            float n = noise.Next();
            lp += 0.35f * (n - lp);
            float click = (n - lp) * MathF.Exp(-t / 0.003f);   // high-passed tick on the attack
            s[i] += amp * (0.8f * tone + 0.5f * click) * Attack(t, 0.001f);
        }
    }

    /// <summary>A bell-like B5 then E6, a fourth up.</summary>
    private static float[] Gate()
    {
        var s = Buffer(0.45f);
        Chime(s, start: 0f, freq: 987.77f, amp: 0.8f, decay: 0.13f);
        Chime(s, start: 0.085f, freq: 1318.51f, amp: 1f, decay: 0.16f);
        return Finish(s, 0.8f);
    }

    private static void Chime(float[] s, float start, float freq, float amp, float decay)
    {
        for (int i = (int)(start * SampleRate); i < s.Length; i++)
        {
            float t = i / (float)SampleRate - start;
            float w = TwoPi * freq * t;
            float body = MathF.Sin(w) + 0.3f * MathF.Sin(2f * w) + 0.1f * MathF.Sin(3f * w);
            float shimmer = 0.12f * MathF.Sin(4.2f * w) * MathF.Exp(-t / 0.03f);   // inharmonic strike, gone quickly
            s[i] += amp * (body * MathF.Exp(-t / decay) + shimmer) * Attack(t, 0.003f);
        }
    }

    /// <summary>A shutter: a sharp tick, a short ring and a softer second tick.</summary>
    private static float[] Snap()
    {
        var s = Buffer(0.16f);
        var noise = new SynthNoise(0x5A4B);
        Tick(s, noise, start: 0f, ring: 3200f, amp: 1f);
        Tick(s, noise, start: 0.065f, ring: 2400f, amp: 0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] += 0.25f * MathF.Sin(TwoPi * 180f * t) * MathF.Exp(-t / 0.012f) * Attack(t, 0.001f);   // the body of the camera
        }
        return Finish(s, 0.8f);
    }

    private static void Tick(float[] s, SynthNoise noise, float start, float ring, float amp)
    {
        float lp = 0;
        for (int i = (int)(start * SampleRate); i < s.Length; i++)
        {
            float t = i / (float)SampleRate - start;
            float n = noise.Next();
            lp += 0.25f * (n - lp);
            float tick = (n - lp) * MathF.Exp(-t / 0.0035f);
            float tone = MathF.Sin(TwoPi * ring * t) * MathF.Exp(-t / 0.008f);
            s[i] += amp * (tick + 0.5f * tone) * Attack(t, 0.0005f);
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>Scales to <paramref name="peak"/> and ramps both ends so the clip starts and stops without a click.</summary>
    private static float[] Finish(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float gain = max > 0 ? peak / max : 0;
        int fadeIn = SampleRate / 1000, fadeOut = SampleRate / 100;
        for (int i = 0; i < s.Length; i++)
        {
            float g = gain;
            if (i < fadeIn) g *= i / (float)fadeIn;
            int left = s.Length - 1 - i;
            if (left < fadeOut) g *= left / (float)fadeOut;
            s[i] *= g;
        }
        return s;
    }
}

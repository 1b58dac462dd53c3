using Shoal.Engine;
using Torvel.Core.Sound;

namespace Project;

/// <summary>
/// The game's two music loops, synthesised into mono PCM the first time a back end that can be heard reads
/// them (a silent one only asks their length): a slow underwater ambience of pads, bubbles and whale-like calls,
/// and a tenser theme with a pulse for the boss fight. Both loop without a seam and are the same every run:
/// their random parts come from fixed seeds.
/// </summary>
public static class MusicContent
{
    public const int SampleRate = 22050;   // pads and pulses need no more; half the work and the memory
    public const float AmbientSeconds = 24f;
    public const float BossSeconds = 8f;
    /// <summary>The boss theme's tempo: a beat every half second.</summary>
    public const float BossBeat = 0.5f;

    /// <summary>The two loops as music entries of the catalogue, made on demand.</summary>
    public static AudioFile[] Files() =>
    [
        Entry(MusicNames.Ambient, AmbientSeconds, Ambient, 0.8f),
        Entry(MusicNames.Boss, BossSeconds, Boss, 0.8f),
    ];

    private static AudioFile Entry(string name, float seconds, Func<float[]> make, float volume) => new()
    {
        audioName = name,
        audioClip = new AudioClip(name, (int)(seconds * SampleRate), SampleRate, make),
        volume = volume,
        isLooping = true,
    };

    /// <summary>Four slow chords of six seconds, a low drone under each, bubbles rising and two calls from far off.</summary>
    public static float[] Ambient()
    {
        var synth = new MusicSynth(SampleRate, (int)(AmbientSeconds * SampleRate));
        // D major nine, B minor nine, G major seven sharp eleven, A with an added second
        float[][] chords =
        [
            [146.83f, 220.00f, 277.18f, 329.63f, 369.99f],
            [123.47f, 185.00f, 220.00f, 277.18f, 293.66f],
            [98.00f, 146.83f, 185.00f, 246.94f, 277.18f],
            [110.00f, 164.81f, 246.94f, 277.18f, 369.99f],
        ];
        ReadOnlySpan<float> warm = [1f, 0.22f, 0.07f];
        for (int c = 0; c < chords.Length; c++)
        {
            float at = c * 6f;
            var chord = chords[c];
            for (int k = 0; k < chord.Length; k++)
            {
                float amp = 0.22f / (1f + 0.25f * k);   // the top of the chord softer
                synth.Pad(at + 0.12f * k, 6f, chord[k], amp, attack: 2.6f, release: 3.8f, detune: 0.0028f, warm);
            }
            synth.Pad(at, 6f, chord[0] / 2f, 0.26f, attack: 3f, release: 3.5f, detune: 0.001f, [1f, 0.1f]);
        }

        var noise = new SynthNoise(0xB0BB1E);
        for (int cluster = 0; cluster < 16; cluster++)
        {
            float at = cluster * 1.5f + 1.2f * noise.Next01();
            int count = 2 + (int)(4 * noise.Next01());
            float pitch = 520f + 700f * noise.Next01();
            for (int b = 0; b < count; b++)
            {
                synth.Bubble(at, pitch * (1f + 0.3f * noise.Next()), 0.05f + 0.04f * noise.Next01(), 0.018f + 0.025f * noise.Next01());
                at += 0.05f + 0.12f * noise.Next01();
            }
        }

        ReadOnlySpan<float> song = [1f, 0.35f, 0.12f];
        synth.Call(2.5f, 4.5f, [190f, 240f, 275f, 230f, 160f], 0.09f, song);
        synth.Call(14.5f, 5f, [150f, 175f, 260f, 300f, 210f, 140f], 0.07f, song);
        return synth.Finish(0.6f, [(0.43f, 0.3f), (0.91f, 0.18f), (1.57f, 0.1f)]);
    }

    /// <summary>Four bars of a pulsing minor line falling D, C, B flat, A over a beat and off-beat ticks, under a dark pad.</summary>
    public static float[] Boss()
    {
        var synth = new MusicSynth(SampleRate, (int)(BossSeconds * SampleRate));
        float bar = 4 * BossBeat, eighth = BossBeat / 2;
        float[] roots = [73.42f, 65.41f, 58.27f, 55.00f];
        float[][] pads =
        [
            [146.83f, 174.61f, 220.00f],
            [130.81f, 164.81f, 196.00f],
            [116.54f, 146.83f, 174.61f],
            [110.00f, 138.59f, 164.81f],
        ];
        var noise = new SynthNoise(0xB055);
        ReadOnlySpan<float> dark = [1f, 0.3f, 0.15f, 0.05f];
        for (int b = 0; b < roots.Length; b++)
        {
            float at = b * bar;
            for (int e = 0; e < 8; e++)
            {
                float accent = e % 2 == 0 ? 1f : 0.6f;
                float f = e == 7 && b == roots.Length - 1 ? roots[0] * 2 : roots[b] * (e == 6 ? 2 : 1);   // a lift into the next pass
                synth.Pluck(at + e * eighth, f, 0.32f * accent, decay: 0.11f, harmonics: 8);
            }
            for (int beat = 0; beat < 4; beat++)
            {
                synth.Thump(at + beat * BossBeat, 120f, 46f, 0.55f, 0.12f);
                synth.Tick(at + beat * BossBeat + eighth, 0.12f, 0.025f, noise);
            }
            foreach (var f in pads[b])
                synth.Pad(at, bar - 0.3f, f, 0.07f, attack: 0.35f, release: 0.7f, detune: 0.004f, dark);
        }
        // a high, uneasy minor second that swells over the last two bars
        synth.Pad(2 * bar, 2 * bar - 0.5f, 587.33f, 0.025f, attack: 2.5f, release: 1.2f, detune: 0.006f, [1f]);
        synth.Pad(2 * bar, 2 * bar - 0.5f, 622.25f, 0.018f, attack: 2.5f, release: 1.2f, detune: 0.006f, [1f]);
        return synth.Finish(0.62f, [(3 * eighth, 0.16f)]);
    }
}

/*
 * Examines the sound effects as sample data: their format, length and peak, their decay, whether
 * they come out identical in a second host, and how their pitch moves over time. Clips are fetched
 * from the registered content, so a host must be open before Clip is called. Loudness is judged by
 * Rms and tone by Power, and both take their windows in seconds.
 */
using Torvel.Core.Sound;

namespace Shoal.Game.Tests.Sound;

public sealed class SoundContentTests
{
    private static AudioClip Clip(string name)
    {
        var files = Resources.Load<SoundLocalAssets>("Sounds/SoundLocalAssets")!.SoundLocalFiles;
        // Fails unless exactly one entry has the name, so a missing or doubled sound is reported
        // here.
        return Assert.Single(files, f => f.audioName == name).audioClip!;
    }

    private static float Rms(float[] s, float from, float to, int rate)
    {
        double sum = 0;
        int a = (int)(from * rate), b = (int)(to * rate);
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        // The window must hold at least one sample; an empty one divides zero by zero and gives
        // NaN, which fails any comparison.
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>Power of one frequency in a window (Goertzel).</summary>
    private static double Power(float[] s, float from, float to, int rate, double freq)
    {
        // s1 and s2 hold the filter's last two outputs. The result is not divided by the window's
        // length, so it grows with it, and two powers can be compared only over windows of equal
        // length, as the callers do.
        double k = 2 * Math.Cos(2 * Math.PI * freq / rate), s1 = 0, s2 = 0;
        for (int i = (int)(from * rate); i < (int)(to * rate); i++)
        {
            double s0 = s[i] + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }

    [Theory]
    [InlineData("explode")]
    [InlineData("bite")]
    [InlineData("gate")]
    [InlineData("snap")]
    public void Each_sound_is_a_short_clean_mono_clip_that_dies_away(string name)
    {
        using var host = new HeadlessHost(content: SoundContent.Register);
        var clip = Clip(name);

        Assert.Equal((1, SoundContent.SampleRate), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.1f, 0.6f);
        var s = clip.Samples;
        float peak = 0;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v));
            peak = Math.Max(peak, Math.Abs(v));
        }
        Assert.InRange(peak, 0.5f, 0.95f);   // loud enough, never clipped
        Assert.Equal(0f, s[0]);              // no click at either end
        Assert.Equal(0f, s[^1]);
        float quarter = clip.Length / 4;
        // A clip of 0.4 s compares its first 0.1 s with its last 0.1 s, and the start must be more
        // than twice as loud.
        Assert.True(Rms(s, 0, quarter, clip.Frequency) > 2 * Rms(s, 3 * quarter, clip.Length, clip.Frequency));
    }

    [Fact]
    public void The_sounds_are_the_same_in_every_run()
    {
        float[][] first;
        using (new HeadlessHost(content: SoundContent.Register))
            first = [Clip("explode").Samples, Clip("bite").Samples, Clip("gate").Samples, Clip("snap").Samples];
        // A new host registers the content afresh, so matching samples come from making the sounds
        // again and not from holding on to the first clips.
        using (new HeadlessHost(content: SoundContent.Register))
        {
            Assert.Equal(first[0], Clip("explode").Samples);
            Assert.Equal(first[1], Clip("bite").Samples);
            Assert.Equal(first[2], Clip("gate").Samples);
            Assert.Equal(first[3], Clip("snap").Samples);
        }
    }

    [Fact]
    public void The_gate_chime_rises_from_its_first_tone_to_its_second_and_the_explosion_darkens()
    {
        using var host = new HeadlessHost(content: SoundContent.Register);
        var gate = Clip("gate");
        int rate = gate.Frequency;
        Assert.True(Power(gate.Samples, 0.01f, 0.08f, rate, 987.77) > 10 * Power(gate.Samples, 0.01f, 0.08f, rate, 1318.51));
        // The margin is smaller than for the first tone, which leaves room for that tone still
        // ringing under the second.
        Assert.True(Power(gate.Samples, 0.2f, 0.3f, rate, 1318.51) > 2 * Power(gate.Samples, 0.2f, 0.3f, rate, 987.77));

        // the crack is bright, the tail is a low rumble
        var boom = Clip("explode").Samples;
        // The rate read from the gate clip serves here too, since both clips are made at
        // SoundContent.SampleRate.
        Assert.True(Power(boom, 0f, 0.03f, rate, 3000) > 20 * Power(boom, 0.3f, 0.33f, rate, 3000));
        Assert.True(Power(boom, 0.3f, 0.4f, rate, 40) > 20 * Power(boom, 0.3f, 0.4f, rate, 3000));
    }
}

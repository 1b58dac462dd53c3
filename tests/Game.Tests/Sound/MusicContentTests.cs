using Torvel.Core.Sound;

namespace Shoal.Game.Tests.Sound;

public sealed class MusicContentTests
{
    private static AudioClip Music(string name)
    {
        var files = Resources.Load<SoundLocalAssets>("Sounds/SoundLocalAssets")!.MusicLocalFiles;
        return Assert.Single(files, f => f.audioName == name).audioClip!;
    }

    private static float Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            float v = s[(from + i + s.Length) % s.Length];
            sum += v * v;
        }
        return (float)Math.Sqrt(sum / count);
    }

    private static float Mean(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++) sum += s[(from + i + s.Length) % s.Length];
        return (float)(sum / count);
    }

    [Theory]
    [InlineData("ambient", 20f, 30f)]
    [InlineData("boss", 6f, 12f)]
    public void Each_theme_is_a_clean_mono_loop_whose_end_joins_its_start(string name, float shortest, float longest)
    {
        using var host = new HeadlessHost(content: SoundContent.Register);
        var file = Assert.Single(SoundManager.LocalAssets!.MusicLocalFiles, f => f.audioName == name);
        Assert.True(file.isLooping);
        var clip = file.audioClip!;
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, shortest, longest);
        var s = clip.Samples;
        int rate = clip.Frequency;

        float peak = 0, steepest = 0;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]));
            peak = Math.Max(peak, Math.Abs(s[i]));
            if (i > 0) steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.InRange(peak, 0.3f, 0.7f);   // under the effects, never clipped

        // across the seam the wave moves no more than it does anywhere inside the loop: no click
        float jump = Math.Abs(s[0] - s[^1]);
        Assert.True(jump <= steepest, $"seam step {jump}, steepest step inside {steepest}");
        // and keeps its slope: the second difference at the seam is an ordinary one
        float bend = Math.Abs(s[1] - 2 * s[0] + s[^1]);
        double bends = 0;
        for (int i = 1; i < s.Length - 1; i++) bends += Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        Assert.True(bend <= 20 * bends / (s.Length - 2) + 1e-4, $"seam bend {bend}, mean bend {bends / (s.Length - 2)}");

        // no DC: the whole loop centres on zero, and the level and centre just before the seam match those after it
        int window = rate / 20;
        Assert.InRange(Mean(s, 0, s.Length), -1e-3f, 1e-3f);
        Assert.InRange(Mean(s, -window, window) - Mean(s, 0, window), -0.02f, 0.02f);
        // the level steps across the seam no more than it steps somewhere inside (a beat may land on the seam)
        float seam = Rms(s, 0, window) / Rms(s, -window, window), low = float.MaxValue, high = 0;
        for (int i = window; i + window <= s.Length; i += window)
        {
            float step = Rms(s, i, window) / Rms(s, i - window, window);
            (low, high) = (Math.Min(low, step), Math.Max(high, step));
        }
        Assert.InRange(seam, low, high);
    }

    [Fact]
    public void A_naive_loop_fails_the_seam_check_the_themes_pass()
    {
        // the same check on a tone cut at an arbitrary sample: the seam step is far larger than any inside
        var s = new float[22050];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * 217.3f * i / 22050f);
        float steepest = 0;
        for (int i = 1; i < s.Length; i++) steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) > steepest);
    }

    [Fact]
    public void The_boss_theme_pulses_on_its_beat_and_the_ambience_swells_slowly()
    {
        using var host = new HeadlessHost(content: SoundContent.Register);
        var boss = Music("boss");
        int rate = boss.Frequency, beat = (int)(MusicContent.BossBeat * rate), hit = rate / 25;
        int beats = boss.Samples.Length / beat, louder = 0;
        for (int b = 0; b < beats; b++)
            if (Rms(boss.Samples, b * beat, hit) > 1.5f * Rms(boss.Samples, b * beat - hit - rate / 50, hit)) louder++;
        Assert.Equal(beats, louder);   // every beat lands

        // the ambience has no such attacks: no 40 ms is more than twice as loud as the 40 ms before it
        var sea = Music("ambient").Samples;
        int w = rate / 25;
        for (int i = w; i + w <= sea.Length; i += w)
            Assert.True(Rms(sea, i, w) < 2f * Rms(sea, i - w, w) + 0.01f, $"a sudden rise at {i / (float)rate:F2} s");
    }

    [Fact]
    public void The_themes_are_made_only_when_heard_and_the_same_every_time()
    {
        float[] first;
        using (var host = new HeadlessHost(content: GameContent.Register))
        {
            Project.StartScene.Build();
            host.RunFrames(3);
            Assert.Equal(MusicNames.Ambient, SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!.Clip!.Name);
            // a silent back end asks a clip only its length: nothing was synthesised at start-up
            Assert.False(Music("ambient").IsLoaded);
            Assert.False(Music("boss").IsLoaded);
            // what making them costs is measured by the bench (MusicSynthesisBench), not here
            first = Music("ambient").Samples;
        }
        using (new HeadlessHost(content: SoundContent.Register))
            Assert.Equal(first, Music("ambient").Samples);
    }
}

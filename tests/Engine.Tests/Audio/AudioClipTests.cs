/*
 * Tests audio clips whose samples come from a function: the length is known from the declared
 * count and rate, and the function runs only when Samples is first read.
 */
namespace Shoal.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_made_on_demand_knows_its_length_plays_silently_without_its_samples_and_makes_them_once()
    {
        using var host = new HeadlessHost();
        int made = 0;
        var clip = new AudioClip("theme", 44100, 22050, () =>
        {
            made++;
            return new float[44100];
        });
        // 44100 samples at 22050 a second last 2 s, worked out without calling the maker.
        Assert.Equal(2f, clip.Length);

        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        host.RunFrames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal((0, false), (made, clip.IsLoaded));   // the silent back end asks the length only

        // Two reads give the same array, and the count below shows the maker ran once for both.
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal((1, true), (made, clip.IsLoaded));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void A_maker_that_returns_another_length_than_declared_is_refused_by_name(int returned)
    {
        // 11 samples are declared; the cases return one too few and one too many, so the length
        // must match exactly.
        var clip = new AudioClip("theme", 11, 1000, () => new float[returned]);
        var ex = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("theme", ex.Message);
        Assert.Contains("11", ex.Message);
        Assert.False(clip.IsLoaded);
    }
}

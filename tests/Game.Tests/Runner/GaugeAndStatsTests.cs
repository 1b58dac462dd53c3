/*
 * Checks the gauge above the school, from the value it is given to its fill, caption and colour,
 * and the stats component beside it. Most tests set or read the gauge directly; one starts a run
 * and wins it, to see when the gauge is shown and hidden.
 */
namespace Shoal.Game.Tests.Runner;

public sealed class GaugeAndStatsTests
{
    /// <summary>
    /// The caption cuts the percentage instead of rounding it, so 0.999 reads 99%, and it shows the
    /// raw value even outside 0..1. The level fits value · 4, cut to a whole number and held within
    /// 0..4: 0.999 gives 3, and only a full 1 reaches 4.
    /// </summary>
    [Theory]
    [InlineData(0f, "0% Perfect", 0)]
    [InlineData(0.5f, "50% Perfect", 2)]
    [InlineData(0.999f, "99% Perfect", 3)]
    [InlineData(1f, "100% Perfect", 4)]
    [InlineData(-0.3f, "-30% Perfect", 0)]
    [InlineData(1.6f, "160% Perfect", 4)]
    public void The_gauge_fills_captions_and_colours_by_level(float value, string caption, int level)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var gauge = School.Build(3).runnerGauge!;
        gauge.SetValue(value);
        Assert.Equal(Math.Clamp(value, 0f, 1f), gauge.progressBar!.FillAmount, 1e-6f);   // the image keeps its fill in 0..1
        Assert.Equal(caption, gauge.title!.Value);
        Assert.Equal(gauge.levels[level].color, gauge.progressBar.Color);
    }

    [Fact]
    public void The_gauge_levels_run_from_skinny_fat_cyan_to_ripped_red()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var gauge = School.Build(3).runnerGauge!;
        string[] names = { "Skinny Fat", "Skinny", "Normal", "Athletic", "Ripped" };
        Rgba[] colours = { new(0, 1, 1, 1), new(0, 1, 0, 1), new(1, 0.92156863f, 0.015686275f, 1), new(1, 0, 1, 1), new(1, 0, 0, 1) };
        // The order matters as much as the entries, because a level is used as an index into this
        // list.
        Assert.Equal(names.Length, gauge.levels.Count);
        for (int i = 0; i < names.Length; i++)
        {
            Assert.Equal(names[i], gauge.levels[i].name);
            Assert.Equal(colours[i], gauge.levels[i].color);
        }
    }

    [Fact]
    public void The_gauge_shows_an_empty_cyan_bar_while_the_school_runs_and_hides_at_the_win()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var school = School.Build(3);
        var gauge = school.runnerGauge!;
        // The gauge starts hidden; it takes StartRun and the frames after it to show it.
        Assert.False(gauge.SceneObject.ActiveSelf);
        school.StartRun();
        host.RunFrames(3);
        Assert.True(gauge.SceneObject.ActiveSelf);
        Assert.Equal(0f, gauge.progressBar!.FillAmount);
        Assert.Equal("0% Perfect", gauge.title!.Value);
        Assert.Equal(new Rgba(0, 1, 1, 1), gauge.progressBar.Color);
        school.Win();
        Assert.False(gauge.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_stats_keep_no_points_and_their_progress_is_not_a_number()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var stats = School.Build(3).Stats!;
        Assert.Equal(0, stats.Point);
        Assert.Equal(0, stats.RawPoint);
        // NaN makes every <, > and == comparison false, so code using this progress cannot catch
        // it with a range check and needs float.IsNaN.
        Assert.True(float.IsNaN(stats.GetProgress()));
        Assert.NotNull(stats.GetComponent<Character>());
    }
}

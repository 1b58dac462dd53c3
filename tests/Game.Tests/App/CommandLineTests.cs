using Shoal.App;
using Xunit;

namespace Shoal.Game.Tests.App;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--fish 10", "add --demo")]
    [InlineData("--bench --frames 10", "--bench runs its own frames")]
    [InlineData("--demo --autoplay", "--autoplay plays the game")]
    public void Bad_command_lines_are_refused_with_a_message(string line, string message)
    {
        Assert.False(Program.TryParse(line.Split(' '), out Program.Launch _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Good_command_lines_set_the_window_options()
    {
        Assert.True(Program.TryParse("--frames 300 --seed -7 --screenshot out/a.PNG --autoplay --uncapped".Split(' '), out Program.Launch launch, out _));
        Assert.Equal(300, launch.Window.Frames);
        Assert.Equal(-7, launch.Window.Seed);
        Assert.Equal("out/a.PNG", launch.Window.ScreenshotPath);
        Assert.Equal(0, launch.Window.TargetFps);
        Assert.NotNull(launch.Window.Input);
        Assert.NotNull(launch.Window.Content);
        Assert.False(launch.Demo);

        Assert.True(Program.TryParse(Array.Empty<string>(), out launch, out _));
        Assert.Equal(60, launch.Window.TargetFps);
        Assert.Null(launch.Window.Frames);
        Assert.Null(launch.Window.Input);

        Assert.True(Program.TryParse(new[] { "--bench" }, out launch, out _));
        Assert.True(launch.Demo && launch.Bench);
        Assert.Null(launch.Window.Content);
    }
}

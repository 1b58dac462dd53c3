
/*
 * Checks how --check and --window are read, mostly by calling CommandLine.Parse and looking at the
 * outcome, the launch options and the error text it hands out. The last test goes through
 * Program.Main instead and swaps the process-wide console writers around its two calls, which is
 * why the class belongs to the collection that runs without parallel tests.
 */
namespace Shoal.App.Tests;

[Collection(ConsoleCollection.Name)]
public sealed class CheckFlagTests
{
    [Fact]
    public void Check_names_a_screen_to_open_alone_with_its_own_data_folder_and_refuses_the_demo_and_the_pilot()
    {
        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse("--check PopupScreenCheck --frames 5 --screenshot a.png".Split(' '), out Launch launch, out _));
        Assert.Equal("PopupScreenCheck", launch.Check);
        Assert.Equal(5, launch.Window.Frames);
        Assert.NotNull(launch.Window.DataDirectory);
        Assert.NotNull(launch.Window.Content);

        // The counterpart of the parse above: with no arguments there is neither a check name nor
        // a data folder, so the folder seen before comes from --check.
        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse(Array.Empty<string>(), out launch, out _));
        Assert.Null(launch.Check);
        Assert.Null(launch.Window.DataDirectory);

        Assert.Equal(CommandLineOutcome.Refused, CommandLine.Parse(new[] { "--check" }, out launch, out var error));
        Assert.Contains("--check needs a value", error);
        Assert.Equal(CommandLineOutcome.Refused, CommandLine.Parse("--check PopupScreenCheck --autoplay".Split(' '), out launch, out error));
        Assert.Contains("--check opens one screen alone", error);
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("180x320", 180, 320)]
    public void Window_sets_the_size_and_keeps_the_window_from_fitting_or_remembering(string size, int width, int height)
    {
        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse(new[] { "--window", size }, out Launch launch, out _));
        Assert.Equal((width, height), (launch.Window.Width, launch.Window.Height));
        Assert.False(launch.Window.FitToScreen);
        Assert.False(launch.Window.RememberPlacement);
    }

    [Theory]
    [InlineData("179x320")]
    [InlineData("540X960")]
    [InlineData("540x")]
    [InlineData("-540x960")]
    public void Window_refuses_sizes_it_cannot_open(string size)
    {
        // The sizes are a width one below the 180 accepted above, a capital X, a missing height
        // and a negative width.
        Assert.Equal(CommandLineOutcome.Refused, CommandLine.Parse(new[] { "--window", size }, out _, out var error));
        Assert.Contains("--window needs a size like 540x960", error);
    }

    [Fact]
    public void Unknown_checks_end_with_exit_code_2_and_list_prints_every_check()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--check", "NoSuchScreen" }));
            Assert.Equal(0, Program.Main(new[] { "--check", "list" }));
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Contains("There is no check named 'NoSuchScreen'; --check list prints the names.", errors.ToString());
        // Split into trimmed lines, so the name has to fill a whole line of the list; as part of a
        // longer line it would not count.
        Assert.Contains("PopupScreenCheck", output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }
}

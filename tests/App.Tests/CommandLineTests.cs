
/*
 * Covers the general command line: which lines are refused and with what text, what help and the
 * readme list, and which window options a good line sets. Most tests call CommandLine.Parse
 * directly; those that check the exit code run Program.Main with standard error swapped for a
 * StringWriter and put back in a finally block. That writer belongs to the whole process, so the
 * class sits in the collection that runs without parallel tests.
 */
namespace Shoal.App.Tests;

[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a fresh folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--screenshot .png", ".png file name")]
    [InlineData("--demo", "Unknown option '--demo': the demo scene and the bench are samples now (dotnet run --project samples/Shoal.Samples -- --demo)")]
    [InlineData("--frames 5 --bench", "samples/Shoal.Samples -- --bench")]
    [InlineData("--fish 10", "samples/Shoal.Samples -- --fish")]
    [InlineData("--autoplay --no-batch", "samples/Shoal.Samples -- --no-batch")]
    [InlineData("--frames 3 --frames 4", "--frames is given twice")]
    [InlineData("--fixed-dt --autoplay --fixed-dt", "--fixed-dt is given twice")]
    [InlineData("--verbose --frames 2 --verbose", "--verbose is given twice")]
    [InlineData("--stages 0", "--stages needs a whole number of at least 1")]
    [InlineData("--headless --screenshot x.png", "--headless opens no window")]
    [InlineData("--stages 3 --check PopupScreenCheck", "--stages counts the game's stages")]
    [InlineData("--check PopupScreenCheck --headless", "--headless opens no window")]
    [InlineData("--headless --window 540x960", "--headless opens no window")]
    [InlineData("--uncapped --headless", "--headless opens no window")]
    [InlineData("--headless --no-msaa", "--headless opens no window")]
    public void Bad_command_lines_are_refused_with_one_line(string line, string message)
    {
        // The line is split at single spaces, so no argument in the cases above can itself hold a
        // space.
        Assert.Equal(CommandLineOutcome.Refused, CommandLine.Parse(line.Split(' '), out _, out var error));
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("--demo")]
    [InlineData("--bench")]
    public void The_shipping_game_refuses_the_samples_flags_with_one_line_and_exit_code_2(string flag)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        try { code = Program.Main([flag]); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        // Assert.Single both proves there is exactly one line and returns it for the text check.
        // Dropping empty entries removes the piece after the final line break, which would
        // otherwise count as a second line.
        Assert.Contains($"samples/Shoal.Samples -- {flag}", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("--headless --window 540x960 --stages 1")]
    [InlineData("--window 400x700 --headless --stages 1")]
    public void A_window_size_for_the_headless_game_is_refused_with_one_line_and_exit_code_2(string line)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        // should the line get through, one stage in a folder of this test's own
        Environment.SetEnvironmentVariable(Shoal.Engine.DataFolder.EnvironmentVariable, _folder);
        int code;
        try { code = Program.Main(line.Split(' ')); }
        finally
        {
            Console.SetError(before);
            // Setting null removes the variable from the process, so a later test does not inherit
            // a folder that Dispose is about to delete.
            Environment.SetEnvironmentVariable(Shoal.Engine.DataFolder.EnvironmentVariable, null);
        }
        Assert.Equal(2, code);
        Assert.Contains("--window", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("missing/shot.png", "does not exist")]
    [InlineData("a-file/shot.png", "is a file, not a folder")]
    [InlineData("a-folder.png", "is a folder")]
    [InlineData("a-folder.png/", "needs a file name")]
    public void A_screenshot_path_that_cannot_be_written_is_refused_and_nothing_is_created(string relative, string message)
    {
        // Sets up the obstacles the cases name: a plain file where a parent folder is needed, and
        // a folder whose name ends in .png. The folder "missing" is deliberately not made, and the
        // trailing slash of the last case leaves an empty file name.
        File.WriteAllText(Path.Combine(_folder, "a-file"), "");
        Directory.CreateDirectory(Path.Combine(_folder, "a-folder.png"));
        var before = Directory.GetFileSystemEntries(_folder);

        var outcome = CommandLine.Parse(new[] { "--screenshot", Path.Combine(_folder, relative) }, out _, out var error);

        Assert.Equal(CommandLineOutcome.Refused, outcome);
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
        // The same listing as before the parse shows that checking the path left no trial file and
        // did not create the missing folder.
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    [InlineData("--frames 0 --help")]
    public void Help_wins_and_lists_every_flag(string line)
    {
        // "--frames 0" alone is refused, as the cases further up show, so the third case proves
        // that help wins over an error even when it comes later on the line. The usage text
        // arrives through the same out parameter as an error would.
        Assert.Equal(CommandLineOutcome.Help, CommandLine.Parse(line.Split(' '), out _, out var usage));
        foreach (var flag in new[] { "--frames N", "--screenshot FILE.png", "--seed N", "--fixed-dt", "--autoplay", "--headless",
                                     "--stages N", "--uncapped", "--no-msaa", "--window WxH", "--check NAME", "--verbose", "--help" })
            Assert.Contains(flag, usage);
        foreach (var sample in new[] { "--demo", "--fish", "--no-batch", "--bench" }) Assert.DoesNotContain(sample, usage);
    }

    [Fact]
    public void The_readme_lists_every_flag()
    {
        // Climbs from the folder of the test binaries to the one holding Shoal.sln. At the root of
        // the drive Parent is null, which ends the loop and fails the next assert instead of
        // looping on.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Shoal.sln"))) folder = folder.Parent;
        Assert.NotNull(folder);
        string readme = File.ReadAllText(Path.Combine(folder.FullName, "README.md"));
        // Only the opening backtick is part of the searched text, so the readme may write a value
        // after the flag, as in `--frames N`, before closing it.
        foreach (var flag in CommandLine.FlagNames) Assert.Contains($"`{flag}", readme);
        foreach (var flag in Shoal.Samples.SampleCommandLine.FlagNames) Assert.Contains($"`{flag}", readme);
    }

    [Fact]
    public void Good_command_lines_set_the_window_options()
    {
        // The capital extension shows that .PNG is accepted as well as .png.
        string shot = Path.Combine(_folder, "a.PNG");
        // The -7 after --seed must be taken as its value, not as another option, although it
        // starts with a dash.
        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse(new[] { "--frames", "300", "--seed", "-7", "--screenshot", shot, "--autoplay", "--uncapped" }, out var launch, out _));
        Assert.Equal(300, launch.Window.Frames);
        Assert.Equal(-7, launch.Window.Seed);
        Assert.Equal(shot, launch.Window.ScreenshotPath);
        // --uncapped shows up as a target of 0 frames per second, against the 60 that an empty
        // command line gives below.
        Assert.Equal(0, launch.Window.TargetFps);
        Assert.Null(launch.Window.FixedFrameTime);
        Assert.NotNull(launch.Window.Input);
        Assert.NotNull(launch.Window.Content);

        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse(Array.Empty<string>(), out launch, out _));
        Assert.Equal(60, launch.Window.TargetFps);
        Assert.Null(launch.Window.Frames);
        Assert.Null(launch.Window.FixedFrameTime);
        // a window playing the game keeps its own recording: its input goes through the recorder, from a known seed
        Assert.NotNull(launch.Window.Input);
        Assert.NotNull(launch.Recording);
        Assert.Null(launch.Recording.File);
        // The seed is not known to the test, so the two places are compared with each other: a
        // recording that held another seed than the window used could not replay the run.
        Assert.Equal(launch.Recording.Seed, launch.Window.Seed);
        Assert.False(launch.Verbose);

        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse(["--verbose", "--headless"], out launch, out _));
        Assert.True(launch.Verbose);
    }

    [Theory]
    [InlineData("--fixed-dt", 0)]
    [InlineData("--fixed-dt --seed 9", 9)]
    public void Fixed_dt_steps_a_sixtieth_and_fixes_the_seed(string line, int seed)
    {
        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse(line.Split(' '), out var launch, out _));
        // Compared with no tolerance, so the option has to be the float nearest to a sixtieth,
        // computed the same way. Without --seed the flag fixes the seed at 0; a given seed, 9 in
        // the second case, takes precedence.
        Assert.Equal(1f / 60f, launch.Window.FixedFrameTime);
        Assert.Equal(seed, launch.Window.Seed);
    }
}

/*
 * Checks how the samples' command line is parsed or refused, and that the README's table of flags
 * agrees with the help text. Most tests split a line on spaces and hand it to
 * SampleCommandLine.Parse, which returns an outcome and fills either the launch settings or a
 * text: the error when it refuses, the usage when help is asked for. One test goes through
 * Program.Main instead, to see the exit code and what lands on standard error. Console.Error is
 * shared by the whole process, so that test swaps it and puts it back.
 */
using Shoal.Engine;
using Shoal.Samples;

namespace Shoal.App.Tests.Samples;

[Collection(ConsoleCollection.Name)]
public sealed class SampleCommandLineTests
{
    [Theory]
    [InlineData("", "Name a sample: --demo")]
    [InlineData("--demo --headless", "Unknown option '--headless'. Shoal.Samples --help lists the options.")]
    public void The_samples_entry_refuses_a_bad_line_with_exit_code_2_before_a_window_opens(string line, string message)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        // Swapped only around the call and restored in the finally, even if Main throws; otherwise
        // later tests would write into this StringWriter.
        Console.SetError(errors);
        int code;
        // Dropping empty entries turns the line "" into no arguments at all rather than one empty
        // argument, so the first case is a start with nothing given.
        try { code = Shoal.Samples.Program.Main(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)); }
        finally { Console.SetError(before); }
        Assert.Equal(2, code);
        // Assert.Single fails on no line as well as on two, so the message has to be in the only
        // line written.
        Assert.Contains(message, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// The cases also pin which complaint wins. A valid "--fish 10" alone still lacks a sample,
    /// "--fish 6000 --demo" names one and fails on the range, and "--scenes --icon out" gets the
    /// --icon message rather than the one that sends --scenes to --bench.
    /// </summary>
    [Theory]
    [InlineData("", "Name a sample: --demo")]
    [InlineData("--fish 10", "Name a sample: --demo")]
    [InlineData("--fish 6000 --demo", "from 1 to 5000")]
    [InlineData("--demo --fish 0", "from 1 to 5000")]
    [InlineData("--bench --frames 10", "--bench runs its own frames")]
    [InlineData("--bench --screenshot b.png", "--bench runs its own frames")]
    [InlineData("--no-batch --bench", "--bench runs its own frames")]
    [InlineData("--demo --autoplay", "Unknown option '--autoplay'")]
    [InlineData("--demo --scenes", "--scenes picks the bench's heavy scenes: give it with --bench.")]
    [InlineData("--scenes --icon out", "--icon writes two files and opens no window")]
    [InlineData("--demo --demo", "--demo is given twice")]
    [InlineData("--demo --seed", "--seed needs a value")]
    [InlineData("--demo --screenshot shot.jpg", ".png file name")]
    [InlineData("--demo --window 100x100", "--window needs a size like 540x960")]
    [InlineData("--icon out --demo", "--icon writes two files and opens no window: give it alone.")]
    [InlineData("--fixed-dt --icon out", "--icon writes two files and opens no window")]
    [InlineData("--icon", "--icon needs a value (DIR)")]
    public void Bad_command_lines_are_refused_with_one_line(string line, string message)
    {
        Assert.Equal(SampleOutcome.Refused, SampleCommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out _, out var error));
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_demo_and_the_bench_set_their_scene_and_window()
    {
        Assert.Equal(SampleOutcome.Run, SampleCommandLine.Parse(["--demo"], out var launch, out _));
        Assert.False(launch.Bench);
        Assert.True(launch.Batching);
        Assert.Equal(DemoScene.DefaultFish, launch.Fish);
        Assert.Null(launch.Window.Content);   // the demo needs none of the game's templates
        Assert.Equal(60, launch.Window.TargetFps);

        Assert.Equal(SampleOutcome.Run, SampleCommandLine.Parse("--demo --fish 40 --no-batch --fixed-dt --window 600x1000 --frames 60".Split(' '), out launch, out _));
        Assert.Equal((40, false), (launch.Fish, launch.Batching));
        Assert.Equal((1f / 60f, 0, 60), (launch.Window.FixedFrameTime, launch.Window.Seed, launch.Window.Frames));
        // With a size given, both flags are false, so 600 by 1000 is neither fitted to the screen
        // nor replaced by a remembered placement.
        Assert.Equal((600, 1000, false, false), (launch.Window.Width, launch.Window.Height, launch.Window.FitToScreen, launch.Window.RememberPlacement));

        Assert.Equal(SampleOutcome.Run, SampleCommandLine.Parse("--bench --seed 1".Split(' '), out launch, out _));
        Assert.True(launch.Bench);
        Assert.False(launch.ScenesOnly);
        Assert.Equal(SampleCommandLine.BenchFish, launch.Fish);
        Assert.NotNull(launch.Window.Content);   // the bench ends on the game's own stage
        Assert.Equal((0, 1), (launch.Window.TargetFps, launch.Window.Seed));
        Assert.False(launch.Window.FitToScreen);

        // Given before --bench here: --scenes is judged against the whole line, not against what
        // was read so far.
        Assert.Equal(SampleOutcome.Run, SampleCommandLine.Parse("--scenes --bench".Split(' '), out launch, out _));
        Assert.Equal((true, true, 0), (launch.Bench, launch.ScenesOnly, launch.Window.TargetFps));
    }

    [Theory]
    [InlineData("--demo")]
    [InlineData("--bench")]
    public void The_samples_never_use_the_players_data_folder(string line)
    {
        Assert.Equal(SampleOutcome.Run, SampleCommandLine.Parse([line], out var launch, out _));
        Assert.NotNull(launch.Window.DataDirectory);
        // Both sides are made absolute first, so two spellings of the same folder cannot pass as
        // different ones.
        Assert.NotEqual(Path.GetFullPath(DataFolder.Default), Path.GetFullPath(launch.Window.DataDirectory!));
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--demo --fish x --help")]
    public void Help_wins_and_lists_every_flag(string line)
    {
        // In the second case "x" is no number for --fish, yet the outcome is Help and the text is
        // the usage, not an error.
        Assert.Equal(SampleOutcome.Help, SampleCommandLine.Parse(line.Split(' '), out _, out var usage));
        foreach (var flag in SampleCommandLine.FlagNames) Assert.Contains(flag, usage);
        Assert.Contains("--help", usage);
    }

    [Fact]
    public void The_readmes_samples_table_says_what_the_samples_help_says()
    {
        // Climbs from the test's output folder to the one holding Shoal.sln. Above the root Parent
        // is null, which ends the loop and fails the assertion below.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Shoal.sln"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var readme = File.ReadAllText(Path.Combine(folder.FullName, "README.md"));
        int from = readme.IndexOf("\n## Samples", StringComparison.Ordinal);
        // Starting at from + 1 steps over the Samples heading itself. Another "## " section has to
        // follow it: without one, to is -1 and the assertion below fails.
        int to = readme.IndexOf("\n## ", from + 1, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, "the README has no Samples section");

        // "  --fish N     fish in the demo scene, ..." in the help; "| `--fish N` | fish in the demo scene, ... |" in the table
        var help = new Dictionary<string, string>();
        foreach (var line in SampleCommandLine.Usage.Split('\n'))
        {
            // Two spaces, the flag with at most one value name, a gap of two or more spaces, then
            // the text. "  --fish N     fish in the demo scene" gives the key "--fish N", the same
            // spelling the table has between its backticks.
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^  (--\S+(?: \S+)?)\s{2,}(.+)$");
            if (m.Success) help[m.Groups[1].Value] = m.Groups[2].Value;
        }
        int rows = 0;
        foreach (System.Text.RegularExpressions.Match row in System.Text.RegularExpressions.Regex.Matches(readme[from..to], @"^\| `([^`]+)` \| (.+) \|$", System.Text.RegularExpressions.RegexOptions.Multiline))
        {
            rows++;
            Assert.True(help.TryGetValue(row.Groups[1].Value, out var said), $"the README's {row.Groups[1].Value} is not in the samples' help");
            Assert.Equal(said, row.Groups[2].Value);
        }
        // Without a minimum, a table whose layout no longer matches the pattern would give no rows
        // and the loop would pass without comparing anything.
        Assert.True(rows >= 4, $"{rows} rows in the README's samples table");
    }
}

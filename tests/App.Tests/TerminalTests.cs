using System.Diagnostics;
using Shoal.Engine;

namespace Shoal.App.Tests;

/// <summary>What the real game prints on a terminal, and what it leaves to its log file, quiet and with --verbose.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class TerminalTests
{
    private sealed record Run(int Code, string[] Out, string[] Err, string Log);

    private static Run Play(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("shoal-terminal-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in args) info.ArgumentList.Add(a);
            info.Environment[DataFolder.EnvironmentVariable] = data;
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the game did not end");
            var log = Path.Combine(data, Shoal.Engine.Debug.FileName);
            return new Run(p.ExitCode, Lines(output.Result), Lines(err.Result), File.Exists(log) ? File.ReadAllText(log) : "");
        }
        finally { Directory.Delete(data, recursive: true); }

        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A line of the game's log on the terminal that is neither a warning nor an error: the trace.</summary>
    private static bool IsTrace(string line) => !line.StartsWith("[warning] ", StringComparison.Ordinal) && !line.StartsWith("[error] ", StringComparison.Ordinal);

    [Fact]
    public void Headless_the_terminal_gets_no_trace_and_verbose_changes_nothing_on_standard_output()
    {
        var quiet = Play("--headless", "--stages", "2", "--seed", "1");
        var verbose = Play("--headless", "--stages", "2", "--seed", "1", "--verbose");

        Assert.Equal((0, 0), (quiet.Code, verbose.Code));
        Assert.Empty(quiet.Err);
        // the stage lines are the same; the summary's real-time factor differs from run to run
        Assert.Equal(3, quiet.Out.Length);
        Assert.Equal(quiet.Out[..^1], verbose.Out[..^1]);
        Assert.StartsWith("2 stages ended", verbose.Out[^1]);
        Assert.Contains(verbose.Err, l => l.StartsWith("GATE ", StringComparison.Ordinal));
        Assert.Contains("GATE ", quiet.Log);   // the trace is in the log file all the same
    }

    [WindowFact]
    public void In_a_window_the_terminal_shows_warnings_and_errors_only_and_verbose_adds_the_trace()
    {
        // by frame 700 the school has passed gates and hit an obstacle; the two windows open side by side
        var quietRun = Task.Run(() => Play("--fixed-dt", "--seed", "1", "--frames", "700", "--uncapped", "--autoplay"));
        var verbose = Play("--fixed-dt", "--seed", "1", "--frames", "300", "--uncapped", "--autoplay", "--verbose");
        var quiet = quietRun.Result;

        Assert.True(quiet.Code == 0 && verbose.Code == 0, $"exit codes {quiet.Code} and {verbose.Code}: {string.Join(" / ", quiet.Err)} {string.Join(" / ", verbose.Err)}");
        Assert.DoesNotContain(quiet.Err, IsTrace);
        Assert.Contains("GATE ", quiet.Log);
        Assert.Contains("HIT OBSTACLE", quiet.Log);
        Assert.Contains(verbose.Err, l => l.StartsWith("GATE ", StringComparison.Ordinal));
    }
}

/*
 * Captures standard error while ordinary and problem messages are logged, then checks that the
 * problem lines alone came out there, whichever way Debug.LogEnabled is set, and that one is kept
 * in Debug.Entries and the other written to the log file.
 */
using Xunit;

namespace Shoal.Engine.Tests.Diagnostics;

[Collection(RunsAlone.Name)]
public sealed class ProblemLineTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_promised_problem_line_reaches_standard_error_headless_and_in_release_while_other_lines_stay_quiet(bool logEnabled)
    {
        using var host = new HeadlessHost();   // headless: standard error logging off
        Debug.LogEnabled = logEnabled;          // false as in a release build
        var before = Console.Error;
        var err = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer goes back in the finally
        // block even if a log call throws.
        Console.SetError(err);
        try
        {
            Debug.LogWarning("an ordinary warning");
            Debug.LogError("an ordinary error");
            Debug.LogProblem("a file cannot be written");
            Debug.LogProblem("progress was not saved", LogLevel.Error);
        }
        finally { Console.SetError(before); }

        Assert.Equal(["[warning] a file cannot be written", "[error] progress was not saved"], err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Debug.Entries, e => e is { Level: LogLevel.Warning, Message: "a file cannot be written" });
        Assert.Contains("[error] progress was not saved", File.ReadAllText(Path.Combine(host.DataDirectory, Debug.FileName)));
    }
}

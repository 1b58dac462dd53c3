/*
 * Tests where a log line ends up: on standard error, in the log file and in Debug.Entries,
 * depending on its level and on the switches in Debug. Each test makes a HeadlessHost, whose data
 * folder holds the log file, and redirects the process-wide Console.Error while it logs. The file
 * is read back only after Debug.CloseFile.
 */
namespace Shoal.Engine.Tests.Diagnostics;

[Collection(RunsAlone.Name)]
public sealed class DebugLogTests
{
    /// <summary>Runs <paramref name="body"/> with standard error captured and written through.</summary>
    private static string CaptureStandardError(Action body)
    {
        var before = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // Turned on here because the captured writer would otherwise receive nothing but what
            // verbose logging sends.
            Debug.WriteToStandardError = true;
            body();
        }
        finally { Console.SetError(before); }
        return captured.ToString();
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("folder")]
    public void A_log_file_that_cannot_be_written_is_dropped_with_one_line_and_the_game_goes_on(string target)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var logPath = Path.Combine(host.DataDirectory, Debug.FileName);
        // The two ways to fail differ: a folder at the log's path cannot be opened as a file,
        // while /dev/full opens but refuses each write as if the disk were full.
        if (target == "folder") Directory.CreateDirectory(logPath);
        else File.CreateSymbolicLink(logPath, target);

        var err = CaptureStandardError(() =>
        {
            for (int i = 0; i < 5; i++) Debug.Log("line " + i);
            Debug.LogError("still heard");
            host.RunFrames(2);
        });

        Assert.True(Debug.FileDropped);
        // Several lines are logged, yet the complaint appears once: the file is given up at the
        // first failure and not tried again.
        Assert.Single(err.Split('\n'), l => l.Contains("cannot be written") && l.Contains(logPath));
        // This is an info line, which normally goes to the file only. With the file dropped it has
        // to show up on standard error instead.
        Assert.Contains("line 4", err);
        Assert.Contains("[error] still heard", err);
        Assert.Contains(Debug.Entries, e => e.Message == "line 4");
    }

    [Fact]
    public void With_the_log_switched_off_errors_still_reach_standard_error_and_the_file()
    {
        using var host = new HeadlessHost();
        var err = CaptureStandardError(() =>
        {
            Debug.LogEnabled = false;
            Debug.Log("quiet info");
            Debug.LogWarning("quiet warning");
            Debug.LogError("loud error");
        });
        // Closed before reading, so that everything logged is in the file and it is no longer held
        // open.
        Debug.CloseFile();
        var file = File.ReadAllText(Path.Combine(host.DataDirectory, Debug.FileName));
        // Joining both outputs checks in one go that neither the info nor the warning got through
        // anywhere.
        Assert.DoesNotContain("quiet", err + file);
        Assert.Contains("[error] loud error", err);
        Assert.Contains("[error] loud error", file);
    }

    [Theory]
    // level, standard error on (a window) or off (headless), log enabled (off in release), --verbose; where the line goes
    [InlineData(LogLevel.Info, true, true, false, false, true)]      // the trace: the file only
    [InlineData(LogLevel.Warning, true, true, false, true, true)]
    [InlineData(LogLevel.Error, true, true, false, true, true)]
    [InlineData(LogLevel.Warning, false, true, false, false, true)]  // headless: the file only
    [InlineData(LogLevel.Info, true, true, true, true, true)]        // --verbose: the terminal too
    [InlineData(LogLevel.Info, false, true, true, true, true)]       // --verbose headless
    [InlineData(LogLevel.Info, true, false, false, false, false)]    // release: dropped
    [InlineData(LogLevel.Warning, true, false, true, true, true)]    // --verbose in release: everything
    public void Warnings_and_errors_reach_the_terminal_the_trace_only_the_file_and_verbose_everything(
        LogLevel level, bool standardError, bool logEnabled, bool verbose, bool onTerminal, bool inFile)
    {
        using var host = new HeadlessHost();
        var before = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            // Set after the host is made, since a new world starts with its own values, as the
            // last test shows for Verbose.
            Debug.WriteToStandardError = standardError;
            Debug.LogEnabled = logEnabled;
            Debug.Verbose = verbose;
            switch (level)
            {
                case LogLevel.Info: Debug.Log("GATE 14"); break;
                case LogLevel.Warning: Debug.LogWarning("GATE 14"); break;
                default: Debug.LogError("GATE 14"); break;
            }
        }
        finally { Console.SetError(before); }
        Debug.CloseFile();
        var logPath = Path.Combine(host.DataDirectory, Debug.FileName);
        // In the release case nothing is written, so a missing file counts as an empty one.
        var file = File.Exists(logPath) ? File.ReadAllText(logPath) : "";

        Assert.Equal(onTerminal, err.ToString().Contains("GATE 14"));
        Assert.Equal(inFile, file.Contains("GATE 14"));
        Assert.Equal(inFile, Debug.Entries.Any(e => e.Message == "GATE 14"));   // what tests read: whatever reaches the file
    }

    [Fact]
    public void Verbose_belongs_to_its_world_and_a_new_world_starts_quiet()
    {
        // The first world is disposed at the end of this statement, before the second is made, so
        // only a value leaking between worlds could leave Verbose on.
        using (new HeadlessHost()) Debug.Verbose = true;
        using var host = new HeadlessHost();
        Assert.False(Debug.Verbose);
    }
}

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
        if (target == "folder") Directory.CreateDirectory(logPath);
        else File.CreateSymbolicLink(logPath, target);

        var err = CaptureStandardError(() =>
        {
            for (int i = 0; i < 5; i++) Debug.Log("line " + i);
            Debug.LogError("still heard");
            host.RunFrames(2);
        });

        Assert.True(Debug.FileDropped);
        Assert.Single(err.Split('\n'), l => l.Contains("cannot be written") && l.Contains(logPath));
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
        Debug.CloseFile();
        var file = File.ReadAllText(Path.Combine(host.DataDirectory, Debug.FileName));
        Assert.DoesNotContain("quiet", err + file);
        Assert.Contains("[error] loud error", err);
        Assert.Contains("[error] loud error", file);
    }
}

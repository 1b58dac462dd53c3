using Shoal.Game.Tests.Support;
using System.Diagnostics;
using Project.Game.Replay;
using Shoal.Engine;

namespace Shoal.App.Tests.Replay;

/// <summary>
/// The real game in windows of different sizes (child processes of the built App, one raylib window each) and
/// headless: the same run, and recordings that replay anywhere.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-window-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Runs the App with <paramref name="args"/> in a data folder of its own; its exit code and standard output.</summary>
    private async Task<(int Code, string Output)> App(string args)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{Path.Combine(AppContext.BaseDirectory, "Shoal.dll")}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment[DataFolder.EnvironmentVariable] = Path.Combine(_folder, "data-" + Guid.NewGuid().ToString("N"));
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Patience);
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Shoal {args} did not end in {Patience}");
        }
        return (process.ExitCode, await output + await error);
    }

    [WindowFact]
    public async Task The_self_player_plays_the_same_stages_in_windows_of_two_sizes_and_headless()
    {
        const string play = "--fixed-dt --seed 1 --stages 3";
        var runs = await Task.WhenAll(
            App($"--headless {play}"),
            App($"--autoplay {play} --window 540x960 --uncapped"),
            App($"--autoplay {play} --window 1280x720 --uncapped"));

        var headless = Replays.StageLines(runs[0].Output);
        Assert.Equal(3, headless.Length);
        foreach (var (code, output) in runs)
        {
            Assert.True(code == 0, output);
            Assert.Equal(headless, Replays.StageLines(output));
        }
    }

    [WindowFact]
    public async Task A_run_recorded_in_a_window_replays_headless_and_in_a_window_of_another_size()
    {
        string file = Path.Combine(_folder, "window.shoalrec");
        // two stages: the first is lost, so the recording holds the press of the fail screen's restart button too
        var (recorded, output) = await App($"--autoplay --seed 1 --stages 2 --window 540x960 --uncapped --record \"{file}\"");
        Assert.True(recorded == 0, output);
        var lines = Replays.StageLines(output);
        Assert.Equal(2, lines.Length);
        var recording = RecordingFile.Load(file);
        Assert.Equal((540, 960), (recording.WindowWidth, recording.WindowHeight));

        var replays = await Task.WhenAll(App($"--replay \"{file}\" --headless"), App($"--replay \"{file}\" --window 720x1280 --uncapped"));

        foreach (var (code, replayed) in replays)
        {
            Assert.True(code == 0, replayed);
            Assert.Equal(lines, Replays.StageLines(replayed));
            Assert.Contains($"replay: all {recording.Checkpoints.Count} checkpoints matched over {recording.Frames.Count} frames", replayed);
        }
    }
}

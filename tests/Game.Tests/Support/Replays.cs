using System.Numerics;
using Project.AutoPlay;
using Project.Game.Replay;
using Shoal.Engine;

namespace Shoal.Game.Tests.Support;

/// <summary>
/// Recording the self-player's runs headless and playing recordings back, for the replay tests of the game and of
/// the executable (linked into App.Tests).
/// </summary>
public static class Replays
{
    /// <summary>The self-player's first <paramref name="stages"/> stages from <paramref name="seed"/>, recorded headless; the stage lines it printed.</summary>
    public static (Recording Recording, string[] Lines) Record(string folder, int seed, int stages, Vector2? screenSize = null)
    {
        var plan = new RecordingPlan(seed, Path.Combine(folder, $"run-{seed}-{stages}-{screenSize?.X}x{screenSize?.Y}.shoalrec"), HeadlessHost.DefaultDeltaTime);
        var data = Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var output = new StringWriter();
        using (var game = new AutoPlayedGame(seed, data, stages, around: plan.Wrap, screenSize: screenSize))
        {
            game.Log.Output = output;
            var world = game.Host.World;
            var recorder = plan.Recorder!;
            var write = plan.Attach(recorder, data);
            while (!world.QuitRequested)
            {
                recorder.BeforeFrame(world, true, HeadlessHost.DefaultDeltaTime);
                game.Frame();
                recorder.AfterFrame(world);
            }
            Assert.True(write(world));
        }
        return (RecordingFile.Load(plan.File!), StageLines(output.ToString()));
    }

    public static string[] StageLines(string output)
        => output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                 .Where(static l => l.StartsWith("stage ", StringComparison.Ordinal)).ToArray();

    /// <summary>Plays <paramref name="recording"/> back headless in a throwaway folder; the exit code and every line printed.</summary>
    public static (int Code, string[] Lines) Replay(Recording recording, string folder)
    {
        var data = Path.Combine(folder, "replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        PracticeSave.Prepare(data, recording.Stage, recording.Character);
        var output = new StringWriter();
        int code = HeadlessReplay.Run(recording, data, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}

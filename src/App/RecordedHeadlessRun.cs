/*
 * Steps a self-played game without a window until the world asks to quit or the frame limit is
 * reached, with the recorder called around each frame, then prints the summary and writes the
 * recording.
 */
using Project.Game.Replay;
using Shoal.Engine;

namespace Shoal.App;

/// <summary>--headless --record: the self-player's headless run, recorded frame by frame into the file.</summary>
public static class RecordedHeadlessRun
{
    public static int Run(string dataDirectory, RecordingPlan plan, int? stages, int? frames, TextWriter output)
    {
        using var game = new AutoPlayedGame(plan.Seed, dataDirectory, stages, around: plan.Wrap);
        game.Log.Output = output;
        var world = game.Host.World;
        var recorder = plan.Recorder!;
        var write = plan.Attach(recorder, dataDirectory);
        int run = 0;
        int code = 0;
        try
        {
            // Null frames sets no limit; 0 plays none.
            while (!world.QuitRequested && (frames is not int n || run < n))
            {
                recorder.BeforeFrame(world, true, HeadlessHost.DefaultDeltaTime);
                game.Frame();
                recorder.AfterFrame(world);
                run++;
            }
        }
        catch (FrameException ex)
        {
            Console.Error.WriteLine($"The game failed in frame {ex.Frame}: {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
            // The summary and the recording of the frames so far still follow.
            code = 1;
        }
        output.WriteLine(game.Log.Summary());
        // A failed write gives 1 even after a clean run.
        return write(world) ? code : 1;
    }
}

using Shoal.Engine;

namespace Project.AutoPlay;

/// <summary>
/// The game without a window: the headless host's frame loop at a fixed 1/60 s per frame, as fast as the machine
/// goes, played by the <see cref="AutoPlayer"/> through the host's scripted pointer.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Plays until <paramref name="stages"/> stages have ended or <paramref name="frames"/> frames have run; returns the exit code.</summary>
    public static int Run(string dataDirectory, int? seed, int? stages, int? frames, TextWriter output)
    {
        using var game = new AutoPlayedGame(seed, dataDirectory, stages);
        game.Log.Output = output;
        int run = 0;
        try
        {
            while (!game.Host.World.QuitRequested && (frames is not int n || run < n))
            {
                game.Frame();
                run++;
            }
        }
        catch (FrameException ex)
        {
            output.WriteLine(game.Log.Summary());
            Console.Error.WriteLine($"The game failed in frame {ex.Frame}: {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
            return 1;
        }
        output.WriteLine(game.Log.Summary());
        return 0;
    }
}

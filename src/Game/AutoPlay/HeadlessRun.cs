using Project.Game.Replay;
using Shoal.Engine;

namespace Project.AutoPlay;

/// <summary>
/// The game without a window: the headless host's frame loop at a fixed 1/60 s per frame, as fast as the machine
/// goes, played by the <see cref="AutoPlayer"/> through the host's scripted pointer.
/// </summary>
public static class HeadlessRun
{
    /// <summary>The exit code of a run whose progress could not be written, even by the last try at exit.</summary>
    public const int NotSavedExitCode = 4;

    /// <summary>Plays until <paramref name="stages"/> stages have ended or <paramref name="frames"/> frames have run; returns the exit code.</summary>
    /// With a <paramref name="recording"/> plan (--record) the run is recorded frame by frame into its file, from its seed.
    /// <paramref name="verbose"/> puts every log line on standard error (standard output is the same).
    public static int Run(string dataDirectory, int? seed, int? stages, int? frames, TextWriter output, RecordingPlan? recording = null, bool verbose = false)
    {
        using var game = new AutoPlayedGame(recording?.Seed ?? seed, dataDirectory, stages, around: recording is null ? null : recording.Wrap,
            skipEyeOnlyWork: true);
        Debug.Verbose = verbose;
        game.Log.Output = output;
        var world = game.Host.World;
        var recorder = recording?.Recorder;
        var write = recorder is null ? null : recording!.Attach(recorder, dataDirectory);
        int run = 0, code = 0;
        string? failure = null;
        try
        {
            while (!world.QuitRequested && (frames is not int n || run < n))
            {
                recorder?.BeforeFrame(world, true, HeadlessHost.DefaultDeltaTime);
                game.Frame();
                recorder?.AfterFrame(world);
                run++;
            }
        }
        catch (FrameException ex)
        {
            failure = $"The game failed in frame {ex.Frame}: {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}";
            code = 1;
        }
        bool saved = SaveAtExit(game.Host.World.Settings);
        output.WriteLine(game.Log.Summary() + (saved ? "" : "; progress was NOT saved"));
        if (failure is not null) Console.Error.WriteLine(failure);
        if (write is not null && !write(world)) code = Math.Max(code, 1);
        return saved || code != 0 ? code : NotSavedExitCode;
    }

    /// <summary>
    /// The last try of a write that failed during play. False, with one line on standard error in every mode,
    /// when progress is still not on disk.
    /// </summary>
    public static bool SaveAtExit(SettingsStore settings)
    {
        if (settings.SaveUnsaved()) return true;
        Debug.LogProblem($"Progress was not saved: {settings.FilePath} could not be written ({settings.LastSaveProblem}), neither during play nor at exit.", LogLevel.Error);
        return false;
    }
}

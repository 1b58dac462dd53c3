using Project.Game.Replay;
using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// How a run is recorded: into the file of --record, or (a window playing the game) into the data folder's
/// recent recordings. It wraps the window's input when the window opens; the recorder is then the host's tap.
/// </summary>
public sealed class RecordingPlan(int seed, string? file, float? fixedDeltaTime)
{
    public int Seed { get; } = seed;
    /// <summary>The --record file; null: the recent recordings.</summary>
    public string? File { get; } = file;
    public float? FixedDeltaTime { get; } = fixedDeltaTime;
    /// <summary>The recorder, once <see cref="Wrap"/> made it.</summary>
    public RunRecorder? Recorder { get; private set; }

    public IInput Wrap(IInput played)
    {
        Recorder = new RunRecorder(played, Seed, FixedDeltaTime, File is null ? RecentRecordings.MaxFrames : int.MaxValue);
        return Recorder;
    }

    /// <summary>
    /// Keeps the recording at every ended stage and returns the action that writes it at the end (which returns
    /// false when an asked-for file could not be written).
    /// </summary>
    public Func<World, bool> Attach(RunRecorder recorder, string playerDataDirectory)
    {
        var recent = File is null ? new RecentRecordings(playerDataDirectory, DateTime.UtcNow) : null;
        bool complained = false;
        bool Write(World world)
        {
            var recording = recorder.Close(world);
            if (recent is not null) return recent.Save(recording);
            try
            {
                RecordingFile.Save(recording, File!);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!complained) Console.Error.WriteLine($"The recording could not be written to {File}: {ex.Message} The game goes on.");
                complained = true;
                return false;
            }
        }
        recorder.StageEnded += () => Write(World.Current);
        return Write;
    }
}

using System.Globalization;

namespace Project.Game.Replay;

/// <summary>
/// The game's own recordings of its latest windowed runs, in the "recordings" folder of the data folder: one file
/// per run, rewritten whole at every ended stage and at the end, the newest <see cref="Keep"/> runs kept and the
/// oldest dropped. Nothing here touches the saves; a file that cannot be written is one line on standard error
/// (once a run) and the game goes on.
/// </summary>
public sealed class RecentRecordings
{
    public const string FolderName = "recordings";
    /// <summary>Runs kept; each holds at most <see cref="MaxFrames"/> frames.</summary>
    public const int Keep = 5;
    /// <summary>Half an hour at 60 frames a second: a megabyte or two on disk at most.</summary>
    public const int MaxFrames = 30 * 60 * 60;

    private bool _complained;

    /// <param name="dataDirectory">The player's data folder.</param>
    /// <param name="startedUtc">When the run began: names its file.</param>
    public RecentRecordings(string dataDirectory, DateTime startedUtc)
    {
        Folder = Path.Combine(dataDirectory, FolderName);
        FilePath = Path.Combine(Folder, "run-" + startedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + RecordingFile.Extension);
    }

    public string Folder { get; }
    /// <summary>This run's file.</summary>
    public string FilePath { get; }

    /// <summary>Writes this run's file and drops the oldest beyond <see cref="Keep"/>; false (with its one line) when it could not be written.</summary>
    public bool Save(Recording recording)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            RecordingFile.Save(recording, FilePath);
            Prune();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_complained) Console.Error.WriteLine($"The run's own recording could not be written to {FilePath}: {ex.Message} The game goes on.");
            _complained = true;
            return false;
        }
    }

    private void Prune()
    {
        var files = Directory.GetFiles(Folder, "run-*" + RecordingFile.Extension);
        if (files.Length <= Keep) return;
        // the names sort by their start time
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Keep; i++) File.Delete(files[i]);
    }
}

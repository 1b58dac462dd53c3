/*
 * Checks how RecentRecordings keeps a limited number of runs on disk and what it does when it
 * can't write. Each instance stands for one run, named by its start time, and saving again through
 * it replaces that run's file. Every test works in its own temporary folder, which Dispose
 * removes.
 */
using Project.Game.Replay;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Replay;

// swaps the process's standard error, where tests running at the same time may write
[Collection(RunsAlone.Name)]
public sealed class RecentRecordingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-recent-").FullName;

    public void Dispose()
    {
        // A recursive delete can fail on a folder marked read-only, so the attributes are cleared
        // first.
        foreach (var dir in Directory.GetDirectories(_folder, "*", SearchOption.AllDirectories))
            File.SetAttributes(dir, FileAttributes.Normal);
        Directory.Delete(_folder, recursive: true);
    }

    private static Recording Small(int seed)
    {
        // The seed serves as a label: reading it back tells which run and which write a file came
        // from.
        var recording = new Recording { Seed = seed };
        recording.Frames.Add(new FrameInput { DeltaTime = 1f / 60f });
        return recording;
    }

    [Fact]
    public void The_newest_runs_are_kept_the_oldest_dropped_and_the_saves_are_left_alone()
    {
        File.WriteAllText(Path.Combine(_folder, SettingsStore.FileName), "{\"Project.LocalData\":\"kept\"}");
        var start = new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < RecentRecordings.Keep + 3; i++)
        {
            var recent = new RecentRecordings(_folder, start.AddMinutes(i));
            Assert.True(recent.Save(Small(i)));
            Assert.True(recent.Save(Small(100 + i)));   // a second write replaces the run's file
        }

        var files = Directory.GetFiles(Path.Combine(_folder, RecentRecordings.FolderName)).Order().ToArray();
        Assert.Equal(RecentRecordings.Keep, files.Length);
        // Sorted by name, the files must also be in order of time. Runs 0, 1 and 2 are dropped, so
        // the first file is run 3, and its second write gives seed 103.
        for (int i = 0; i < files.Length; i++)
            Assert.Equal(100 + 3 + i, RecordingFile.Load(files[i]).Seed);
        Assert.Equal("{\"Project.LocalData\":\"kept\"}", File.ReadAllText(Path.Combine(_folder, SettingsStore.FileName)));
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_one_line_once_and_the_run_goes_on()
    {
        // the recordings folder's place is taken by a file
        File.WriteAllText(Path.Combine(_folder, RecentRecordings.FolderName), "");
        var recent = new RecentRecordings(_folder, DateTime.UtcNow);
        var before = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        bool first, second;
        // Standard error belongs to the whole process, so it is put back even if Save throws, and
        // before the assertions run.
        try
        {
            first = recent.Save(Small(1));
            second = recent.Save(Small(2));
        }
        finally { Console.SetError(before); }

        Assert.False(first);
        Assert.False(second);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two failed saves on one instance, yet one line: the second failure returns false
        // silently.
        Assert.Single(lines);
        Assert.Contains("could not be written", lines[0]);
        Assert.Contains("The game goes on.", lines[0]);
    }
}

/*
 * Records a practice run of one stage, replays it, and checks that both runs report the same stage
 * line while the player's files stay byte for byte as they were. The constructor prepares a save
 * in a "player" folder, the Main helper points the data folder variable at it and captures
 * standard output, and PlayerFiles takes the snapshots to compare. Dispose clears the variable
 * before deleting the folder.
 */
using Project.Game.Replay;
using Shoal.Engine;

namespace Shoal.App.Tests.Replay;

/// <summary>--stage, --record and --replay through the App's entry, beside a player's saved progress that they must leave alone.</summary>
public sealed class PracticeRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-practice-test-").FullName;
    private readonly string _player;

    public PracticeRunTests()
    {
        _player = Path.Combine(_folder, "player");
        Directory.CreateDirectory(_player);
        PracticeSave.Prepare(_player, stage: 5, character: 0);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        Directory.Delete(_folder, recursive: true);
    }

    private (int Code, string[] Lines) Main(params string[] args)
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, _player);
        var before = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try { code = Program.Main(args); }
        finally { Console.SetOut(before); }
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private Dictionary<string, byte[]> PlayerFiles()
    {
        var files = new Dictionary<string, byte[]>();
        // The log and the lock file are left out, so a run may write these two without failing the
        // comparison.
        foreach (var f in Directory.GetFiles(_player, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(f) is not ("shoal.log" or "shoal.lock")) files[Path.GetRelativePath(_player, f)] = File.ReadAllBytes(f);
        return files;
    }

    [Fact]
    public void A_practice_run_recorded_and_replayed_plays_its_stage_and_leaves_the_saved_progress_alone()
    {
        var before = PlayerFiles();
        string file = Path.Combine(_folder, "practice.shoalrec");

        var (recorded, lines) = Main("--headless", "--stage", "2", "--stages", "1", "--seed", "1", "--record", file);
        // No --stage is passed here, as --replay refuses it; the stage comes from the recording,
        // which the assert on RecordingFile checks to be 2.
        var (replayed, again) = Main("--replay", file, "--headless");

        Assert.Equal(0, recorded);
        Assert.StartsWith("stage 2: ", lines[0]);
        Assert.Equal(2, RecordingFile.Load(file).Stage);
        Assert.Equal(0, replayed);
        Assert.Equal(lines[0], again[0]);
        Assert.StartsWith("replay: all ", again[^1]);
        var after = PlayerFiles();
        // Comparing the sorted names first catches files added or removed; the loop then compares
        // the contents.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
    }
}

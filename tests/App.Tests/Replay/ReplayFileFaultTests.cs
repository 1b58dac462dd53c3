/*
 * Feeds the App broken recordings and bad flag combinations and checks how they are turned down.
 * For the file faults, a real recording is made once, damaged in a different way per case, written
 * to disk and passed to Program.Main, whose standard error and exit code are captured. The flag
 * tests stop at CommandLine.Parse and play nothing.
 */
using Shoal.Game.Tests.Support;
using Project.Game.Replay;
using Shoal.Engine;

namespace Shoal.App.Tests.Replay;

/// <summary>Files that are no playable recording, given to the App's --replay: one line on standard error, exit 2.</summary>
public sealed class ReplayFileFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-replay-fault-").FullName;
    /// <summary>
    /// Static because xUnit builds a new instance per case: the stage is played and recorded for
    /// the first case that asks, and the later ones reuse the bytes. They are shared, so a case
    /// must work on a copy.
    /// </summary>
    private static byte[]? _good;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A real recording: the self-player's first stage.</summary>
    private byte[] Good()
    {
        if (_good is not null) return _good;
        var (recording, _) = Replays.Record(_folder, seed: 1, stages: 1);
        var bytes = new MemoryStream();
        RecordingFile.Write(recording, bytes);
        return _good = bytes.ToArray();
    }

    private (int Code, string[] Lines) Main(params string[] args)
    {
        // The player folder is only named here, not created, so anything found in it after the run
        // was made by the App.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, Path.Combine(_folder, "player"));
        var before = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        int code;
        try { code = Program.Main(args); }
        finally { Console.SetError(before); }
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("cut to half", "it is cut short")]
    [InlineData("last byte cut", "it is cut short")]
    [InlineData("only the magic", "it is cut short")]
    [InlineData("a byte added", "it is damaged")]
    [InlineData("a byte changed", "it is damaged")]
    [InlineData("newer version", "format version 3, newer than this game's 2")]
    [InlineData("text file", "it is not a Shoal recording")]
    [InlineData("empty file", "it is not a Shoal recording")]
    [InlineData("no such file", "Cannot read the recording")]
    public void A_file_that_is_no_playable_recording_is_one_line_and_exit_2(string fault, string message)
    {
        var good = Good();
        string path = Path.Combine(_folder, "bad.shoalrec");
        // Each fault keeps the rest of the recording intact, so the message can be tied to one
        // cause. Nine bytes end with the one at index 8, the byte that the newer version case sets
        // to 3 and the message reports as the format version. For a recording of 300 bytes, the
        // half is 150 bytes and the changed byte is at index 200.
        byte[] bytes = fault switch
        {
            "cut to half" => good[..(good.Length / 2)],
            "last byte cut" => good[..^1],
            "only the magic" => good[..9],
            "a byte changed" => Changed(good, good.Length * 2 / 3),
            "a byte added" => [.. good, 0],
            "newer version" => Changed(good, 8, 3),
            "text file" => "stage 1: won in 18.1 s\n"u8.ToArray(),
            "empty file" => [],
            _ => [],
        };
        // An empty file and a missing one both have an empty array here; what tells them apart is
        // whether the file is written.
        if (fault != "no such file") File.WriteAllBytes(path, bytes);

        var (code, lines) = Main("--replay", path, "--headless");

        Assert.Equal(2, code);
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
        Assert.Contains(path, lines[0]);
        // nothing was made in the player's data folder
        Assert.False(Directory.Exists(Path.Combine(_folder, "player")) && Directory.EnumerateFileSystemEntries(Path.Combine(_folder, "player")).Any());
    }

    /// <summary>
    /// Returns a copy, leaving the shared recording untouched. Without a given value the byte is
    /// XORed with a nonzero constant, so it is sure to differ from what it was.
    /// </summary>
    private static byte[] Changed(byte[] bytes, int at, byte? to = null)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = to ?? (byte)(copy[at] ^ 0x5A);
        return copy;
    }

    [Theory]
    [InlineData("--replay x.shoalrec --record y.shoalrec", "--replay plays what the recording holds")]
    [InlineData("--replay x.shoalrec --stage 3", "--replay plays what the recording holds")]
    [InlineData("--replay x.shoalrec --seed 3", "--replay plays what the recording holds")]
    [InlineData("--replay x.shoalrec --autoplay", "--replay plays what the recording holds")]
    [InlineData("--replay x.shoalrec --fixed-dt", "--replay plays what the recording holds")]
    [InlineData("--replay a --replay b", "--replay is given twice")]
    [InlineData("--record a.shoalrec --record b.shoalrec", "--record is given twice")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--record missing/dir/run.shoalrec", "the folder of 'missing/dir/run.shoalrec' does not exist")]
    [InlineData("--stage 0", "--stage needs a whole number from 1 to 1000000")]
    [InlineData("--stage two", "not 'two'")]
    [InlineData("--stage 2 --check TitleScreenChecks", "--record, --replay and --stage play the game")]
    [InlineData("--record r.shoalrec --check list", "--record, --replay and --stage play the game")]
    public void Bad_replay_record_and_stage_flags_are_refused_with_one_line(string line, string message)
    {
        // Nothing is opened or played here, so the recordings named in the cases need not exist.
        Assert.Equal(CommandLineOutcome.Refused, CommandLine.Parse(line.Split(' '), out _, out var error));
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Stage_starts_a_practice_run_in_a_throwaway_folder_and_replay_plays_in_one_too()
    {
        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse("--stage 7 --headless".Split(' '), out var launch, out _));
        Assert.Equal(7, launch.PracticeStage);
        // A folder under the system's temporary path, and not the player's own, keeps practice
        // away from saved progress.
        Assert.StartsWith(Path.GetTempPath(), launch.Window.DataDirectory);
        Assert.False(launch.Window.RememberPlacement);

        Assert.Equal(CommandLineOutcome.Run, CommandLine.Parse("--replay r.shoalrec --headless".Split(' '), out launch, out _));
        // The file is never made by this test, yet the parse gives Run: a recording that cannot be
        // read is reported later, when Program.Main plays it.
        Assert.Equal("r.shoalrec", launch.Replay);
        Assert.StartsWith(Path.GetTempPath(), launch.Window.DataDirectory);
    }
}

/*
 * Replays each kept recording and checks both the verdict and the content. Files pairs a
 * recording's name with a phrase for what it must show; Holds looks for that in the recorded
 * checkpoints and inputs before anything is replayed, so a re-recorded file that lost its subject
 * fails at once. Replays.Replay then plays it in a temporary folder that Dispose deletes, and its
 * last output line must report a full match.
 */
using Project.Game.Replay;
using Project.Game.Runner;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Replay;

/// <summary>
/// The recordings kept in tests/Game.Tests/Golden, each replayed headless: every checkpoint must match. They guard
/// the rules, the physics and any faster path; a change that alters play re-records them (Golden/record.sh) in
/// the same commit and says why.
/// </summary>
[StartsFirst(Seconds = 0.25)]
public sealed class GoldenReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-golden-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Golden(string name)
    {
        // Climbs from the test binaries' folder to the one that holds Shoal.sln, so the recordings
        // are read from the source tree. Past the drive's root the parent is null, which the
        // assertion below catches.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Shoal.sln"))) folder = folder.Parent;
        Assert.NotNull(folder);
        return Path.Combine(folder.FullName, "tests", "Game.Tests", "Golden", name + RecordingFile.Extension);
    }

    /// <summary>
    /// The second value is also the key of the switch in Holds, so the two must be spelled alike: a
    /// phrase without a case there yields false and fails the test.
    /// </summary>
    public static TheoryData<string, string> Files => new()
    {
        { "won-stage", "won" },
        { "failed-stage", "failed, no fish at the boss" },
        { "crowd-fight", "a fight with an enemy school" },
        { "boss-fight", "the boss hurt and the school bitten away" },
        { "pause-in-the-middle", "a pause" },
        { "window-drags", "real drags in the window" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_golden_recording_replays_with_every_checkpoint_matching(string name, string holds)
    {
        var recording = RecordingFile.Load(Golden(name));
        Assert.True(Holds(recording, holds), $"{name} no longer holds {holds}");

        var (code, lines) = Replays.Replay(recording, _folder);

        // The exit code is checked first so that a mismatch is reported with the replay's own last
        // line.
        Assert.True(code == 0, $"{name}: {lines[^1]}");
        Assert.Equal($"replay: all {recording.Checkpoints.Count} checkpoints matched over {recording.Frames.Count} frames", lines[^1]);
        var stageLines = Replays.StageLines(string.Join('\n', lines));
        Assert.Single(stageLines);
        if (holds == "won") Assert.Contains(": won in", stageLines[0]);
        if (holds.StartsWith("failed", StringComparison.Ordinal)) Assert.EndsWith("no fish at the boss", stageLines[0]);
    }

    /// <summary>Whether the recording still shows what it is kept for.</summary>
    private static bool Holds(Recording r, string what)
    {
        // The course length by stage: stage 2 gives 60, raised to 80; stage 8 gives 90; from stage
        // 10 on it is 100. Progress below length - 1 means short of the last point, 79 on stage 2,
        // which tells a fight on the way from the boss at the goal.
        int length = Math.Clamp(r.Stage * 5 + 50, 80, 100);
        var last = r.Checkpoints[^1];
        switch (what)
        {
            case "won": return last.State == (int)RunnerBase.State.Win;
            case "failed, no fish at the boss": return last.FishCount == 0 && r.Checkpoints.TrueForAll(c => c.Progress < length - 1);
            case "a fight with an enemy school":
                return r.Checkpoints.Exists(c => c.State == (int)RunnerBase.State.Battle && c.Progress < length - 1);
            case "the boss hurt and the school bitten away":
                // Needs a checkpoint with the boss strictly between 0 and 10, so neither value
                // alone counts as hurt.
                return last.FishCount == 0 && r.Checkpoints.Exists(c => c.BossHp is > 0 and < 10);
            case "a pause":
                // Keys is a bit mask with each key at the bit of its enum value. The run must also
                // end in a win, so play went on after Escape.
                return r.Frames.Exists(f => (f.Keys & (1UL << (int)Key.Escape)) != 0) && last.State == (int)RunnerBase.State.Win;
            case "real drags in the window":
                // the window's own mouse (pointer 0), not the self-player's (pointer 1), and it steered
                return r.Frames.Exists(f => f.Events.Exists(e => e.PointerId == 0 && e.Kind == PointerEventKind.Move))
                       && !r.Frames.Exists(f => f.Events.Exists(e => e.PointerId == 1))
                       && r.Checkpoints.Exists(c => c.Lane > 0.5f) && r.Checkpoints.Exists(c => c.Lane < -0.5f);
            default: return false;
        }
    }
}

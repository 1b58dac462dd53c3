using System.Numerics;
using Project.Game.Replay;
using Shoal.Engine;

namespace Shoal.Game.Tests.Replay;

/// <summary>Recording the self-player's runs headless through the App's own paths, and playing them back.</summary>
[StartsFirst(Seconds = 0.8)]
public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_recorded_run_replays_with_the_same_stage_lines_and_every_checkpoint_matching()
    {
        var (recording, lines) = Replays.Record(_folder, seed: 1, stages: 2);

        var (code, replayed) = Replays.Replay(recording, _folder);

        Assert.Equal(2, lines.Length);
        Assert.Equal(lines, Replays.StageLines(string.Join('\n', replayed)));
        Assert.Equal(0, code);
        Assert.Equal($"replay: all {recording.Checkpoints.Count} checkpoints matched over {recording.Frames.Count} frames", replayed[^1]);
        // at least one a second, and one on the last frame
        Assert.True(recording.Checkpoints.Count >= recording.Frames.Count / 60);
        Assert.Equal(recording.Frames.Count, recording.Checkpoints[^1].Frame);
    }

    [Fact]
    public void The_self_players_game_is_the_same_at_every_window_size_fish_for_fish()
    {
        var (reference, lines) = Replays.Record(_folder, seed: 1, stages: 1);
        foreach (var size in new Vector2[] { new(1080, 1920), new(1280, 720), new(720, 720), new(270, 480) })
        {
            var (other, otherLines) = Replays.Record(_folder, seed: 1, stages: 1, size);
            Assert.Equal(lines, otherLines);
            Assert.Equal(reference.Checkpoints.Count, other.Checkpoints.Count);
            for (int i = 0; i < reference.Checkpoints.Count; i++)
                Assert.True(reference.Checkpoints[i] == other.Checkpoints[i],
                    $"at {size.X}x{size.Y}: {reference.Checkpoints[i].FirstDifference(other.Checkpoints[i])} at frame {other.Checkpoints[i].Frame}");
        }
    }

    [Fact]
    public void A_run_recorded_at_one_size_replays_at_another()
    {
        var (recording, _) = Replays.Record(_folder, seed: 2, stages: 1, new Vector2(1080, 1920));
        // the headless replay lays out at the recorded size; play it at another instead
        recording.WindowWidth = 540;
        recording.WindowHeight = 960;

        var (code, lines) = Replays.Replay(recording, _folder);

        Assert.Equal(0, code);
        Assert.StartsWith("replay: all ", lines[^1]);
    }

    [Fact]
    public void A_press_on_a_button_lands_on_it_in_a_window_of_another_shape()
    {
        // stage 1 won, its win screen's continue button (at the foot of the screen) pressed, stage 2 played
        var (recording, lines) = Replays.Record(_folder, seed: 1, stages: 2);
        Assert.StartsWith("stage 1: won", lines[0]);
        Assert.Contains(recording.Frames, static f => f.Anchors.Count > 0);
        recording.WindowWidth = 1280;
        recording.WindowHeight = 720;
        string path = Path.Combine(_folder, "wide.shoalrec");
        RecordingFile.Save(recording, path);

        var (code, replayed) = Replays.Replay(RecordingFile.Load(path), _folder);
        // the same presses at their reference positions alone miss the button in the wide window
        foreach (var frame in recording.Frames) frame.Anchors.Clear();
        var (unanchored, _) = Replays.Replay(recording, _folder);

        Assert.Equal(0, code);
        Assert.Equal(lines, Replays.StageLines(string.Join('\n', replayed)));
        Assert.Equal(1, unanchored);
    }

    public static TheoryData<string> Changes => new() { "pointer", "key", "frame time", "focus" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_recording_with_one_input_changed_names_the_first_frame_that_differs_and_exits_1(string change)
    {
        var (recording, _) = Replays.Record(_folder, seed: 1, stages: 1);
        // the first drag of the run, well after the title
        int at = recording.Frames.FindIndex(600, static f => f.Events.Exists(static e => e.Kind == PointerEventKind.Move));
        Assert.True(at > 0);
        var frame = recording.Frames[at];
        switch (change)
        {
            case "pointer":
                int i = frame.Events.FindIndex(static e => e.Kind == PointerEventKind.Move);
                var e = frame.Events[i];
                frame.Events[i] = e with { Reference = e.Reference!.Value + new Vector2(30, 0) };
                break;
            case "key":
                frame.Keys |= 1UL << (int)Key.Right;   // one frame of steering right
                break;
            case "frame time":
                frame.DeltaTime *= 2;
                break;
            case "focus":
                // the window lost its focus for a frame: the game pauses
                frame.Focused = false;
                break;
        }
        // through the file, as a player would send it
        string path = Path.Combine(_folder, "changed.shoalrec");
        RecordingFile.Save(recording, path);

        var (code, lines) = Replays.Replay(RecordingFile.Load(path), _folder);

        Assert.Equal(1, code);
        var verdict = lines[^1];
        Assert.StartsWith("replay: differs at frame ", verdict);
        int named = int.Parse(verdict["replay: differs at frame ".Length..verdict.IndexOf(':', 20)]);
        // the frames count from 1; the first checkpoint after the change names it
        Assert.InRange(named, at + 1, at + 1 + Recording.CheckpointEvery);
        Assert.Contains("(recorded ", verdict);
    }
}

namespace Project.Game.Replay;

/// <summary>
/// One recorded run: what it started from (the seed of the global generator, the saved stage and character),
/// the window it was played in (for the record only: play does not depend on it), every frame's input, and
/// checkpoints of the game's state along the way.
/// </summary>
public sealed class Recording
{
    /// <summary>The format this game writes and the newest it reads (1 had no press anchors).</summary>
    public const int FormatVersion = 2;
    /// <summary>Frames between checkpoints: twice a second at 60 frames a second.</summary>
    public const int CheckpointEvery = 30;

    public int Seed { get; set; }
    public int Stage { get; set; } = 1;
    public int Character { get; set; }
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public List<FrameInput> Frames { get; } = new();
    /// <summary>In rising frame order; frame numbers count from 1.</summary>
    public List<Checkpoint> Checkpoints { get; } = new();
}

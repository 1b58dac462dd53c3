using Project.Game.Replay;
using Shoal.Engine.Raylib;

namespace Shoal.App;

/// <summary>Everything the command line chose.</summary>
public sealed class Launch
{
    public WindowOptions Window { get; init; } = new();
    /// <summary>The screen check to open instead of the game, or "list" (--check).</summary>
    public string? Check { get; init; }
    /// <summary>Play by itself without a window (--headless).</summary>
    public bool Headless { get; init; }
    /// <summary>Quit after this many ended stages (--stages).</summary>
    public int? Stages { get; init; }
    /// <summary>Print a line for every ended stage (--autoplay, --headless, --stages or --record).</summary>
    public bool LogStages { get; init; }
    /// <summary>How this run is recorded (--record, or a window's own recording); null: not at all.</summary>
    public RecordingPlan? Recording { get; init; }
    /// <summary>What the window's frame loop must call around each frame (the self-player, the recorder), filled when the window opens.</summary>
    public IReadOnlyList<Shoal.Engine.IRunTap> Taps { get; init; } = Array.Empty<Shoal.Engine.IRunTap>();
    /// <summary>The recording to play back (--replay).</summary>
    public string? Replay { get; init; }
    /// <summary>The stage a practice run starts at (--stage), in a throwaway data folder.</summary>
    public int? PracticeStage { get; init; }
    /// <summary>Every log line on standard error, the trace too (--verbose).</summary>
    public bool Verbose { get; init; }
}

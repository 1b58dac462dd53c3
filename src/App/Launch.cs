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
    /// <summary>Print a line for every ended stage (--autoplay, --headless or --stages).</summary>
    public bool LogStages { get; init; }
    /// <summary>Every log line on standard error, the trace too (--verbose).</summary>
    public bool Verbose { get; init; }
}

using Shoal.Engine.Raylib;

namespace Shoal.Samples;

/// <summary>Everything the samples' command line chose.</summary>
public sealed class SampleLaunch
{
    public WindowOptions Window { get; init; } = new();
    /// <summary>Fish in the demo scene.</summary>
    public int Fish { get; init; } = DemoScene.DefaultFish;
    /// <summary>False draws every object with its own draw call (--no-batch).</summary>
    public bool Batching { get; init; } = true;
    /// <summary>Measure frames per second batched and per object, then the game's stage, print them, quit (--bench).</summary>
    public bool Bench { get; init; }
    /// <summary>With <see cref="Bench"/>: only the heavy scenes of a played stage (--scenes).</summary>
    public bool ScenesOnly { get; init; }
    /// <summary>Write the game's icon files here and exit, no window (--icon).</summary>
    public string? IconFolder { get; init; }
}

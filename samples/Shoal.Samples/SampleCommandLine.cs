using Shoal.Engine.Raylib;
using static Shoal.Engine.Raylib.FlagTable;

namespace Shoal.Samples;

/// <summary>
/// The samples' command line as a table of flags, as the game's is: a sample (--demo or --bench) and the window
/// flags that apply to it. Refusals are one line.
/// </summary>
public static class SampleCommandLine
{
    /// <summary>Fish the bench draws unless --fish says otherwise.</summary>
    public const int BenchFish = 600;

    private sealed class Choices
    {
        public int? Frames, Seed, Fish, Width, Height;
        public string? Screenshot, Icon;
        public bool Demo, Bench, Scenes, NoBatch, FixedDt, Uncapped, NoMsaa;
    }

    private static readonly CommandFlag<Choices>[] Flags =
    [
        new("--demo", null, "the renderer's demo scene: a school on a winding band, a gate, a block, bubbles, a HUD",
            static (c, _) => Switch(ref c.Demo)),
        new("--icon", "DIR", "write the game's icon into DIR as shoal.png and shoal.ico (for the release builds) and exit",
            static (c, v) => Keep(v, ref c.Icon)),
        new("--fish", "N", "fish in the demo scene, 1 to 5000 (the bench draws 600)",
            static (c, v) => CommandLineValues.WholeNumber("--fish", v, 1, 5000, ref c.Fish)),
        new("--no-batch", null, "demo scene: one draw call per object",
            static (c, _) => Switch(ref c.NoBatch)),
        new("--bench", null, "frames per second, uncapped, 300 frames each: the demo scene batched and per object, then an empty clear and the game's running stage at 540×960 and 1080×1920, then the heavy scenes of a played stage",
            static (c, _) => Switch(ref c.Bench)),
        new("--scenes", null, "with --bench: only the heavy scenes of a stage played at 540×960 and again at 1080×1920 (the school late in the course, a crowd fight, the boss fight, the win screen)",
            static (c, _) => Switch(ref c.Scenes)),
        new("--frames", "N", "quit after N frames",
            static (c, v) => CommandLineValues.WholeNumber("--frames", v, 1, int.MaxValue, ref c.Frames)),
        new("--screenshot", "FILE.png", "save the last frame as a PNG (its folder must exist)",
            static (c, v) => CommandLineValues.ScreenshotProblem(v) ?? Keep(v, ref c.Screenshot)),
        new("--seed", "N", "seed the engine's random generator",
            static (c, v) => CommandLineValues.WholeNumber("--seed", v, int.MinValue, int.MaxValue, ref c.Seed)),
        new("--fixed-dt", null, "every frame advances time by exactly 1/60 s (seed 0 unless --seed)",
            static (c, _) => Switch(ref c.FixedDt)),
        new("--window", "WxH", "open the window at W × H pixels (at least 180x320)",
            static (c, v) => CommandLineValues.WindowSize(v, ref c.Width, ref c.Height)),
        new("--uncapped", null, "do not cap the frame rate at 60",
            static (c, _) => Switch(ref c.Uncapped)),
        new("--no-msaa", null, "never ask for multisampled edges",
            static (c, _) => Switch(ref c.NoMsaa)),
    ];

    private static readonly FlagClash<Choices>[] Clashes =
    [
        new(static c => !c.Demo && !c.Bench && c.Icon is null,
            "Name a sample: --demo (the renderer's demo scene), --bench (frames per second) or --icon DIR; --help lists the options."),
        new(static c => c.Icon is not null && (c.Demo || c.Bench || c.Scenes || c.Frames is not null || c.Screenshot is not null || c.Seed is not null || c.Fish is not null
                                               || c.Width is not null || c.FixedDt || c.Uncapped || c.NoMsaa || c.NoBatch),
            "--icon writes two files and opens no window: give it alone."),
        new(static c => c.Scenes && !c.Bench,
            "--scenes picks the bench's heavy scenes: give it with --bench."),
        new(static c => c.Bench && (c.Frames is not null || c.Screenshot is not null || c.NoBatch),
            "--bench runs its own frames with and without batching: leave out --frames, --screenshot and --no-batch."),
    ];

    /// <summary>Every flag the table knows, in usage order.</summary>
    public static IEnumerable<string> FlagNames
    {
        get { foreach (var flag in Flags) yield return flag.Name; }
    }

    public static string Usage { get; } = BuildUsage();

    /// <summary>
    /// Reads the command line: unknown flags, bad or missing values, a flag given twice and clashes are refused
    /// with a one-line message. The samples keep their settings in a data folder of their own, never the player's.
    /// </summary>
    public static SampleOutcome Parse(string[] args, out SampleLaunch launch, out string message)
    {
        ArgumentNullException.ThrowIfNull(args);
        launch = new SampleLaunch();
        message = "";
        if (Array.IndexOf(args, "-h") >= 0 || Array.IndexOf(args, "--help") >= 0)
        {
            message = Usage;
            return SampleOutcome.Help;
        }
        var c = new Choices();
        if (Read(args, Flags, Clashes, c, static name => $"Unknown option '{name}'. Shoal.Samples --help lists the options.") is string problem)
            return Refuse(problem, out message);
        launch = new SampleLaunch
        {
            Window = new WindowOptions
            {
                Title = "Shoal samples",
                Frames = c.Frames,
                Seed = c.Seed ?? (c.FixedDt ? 0 : null),
                FixedFrameTime = c.FixedDt ? 1f / 60f : null,
                ScreenshotPath = c.Screenshot,
                TargetFps = c.Uncapped || c.Bench ? 0 : 60,
                Antialiasing = !c.NoMsaa && !WindowOptions.LikelySoftwareGl,
                Content = c.Bench ? Project.GameContent.Register : null,   // the bench ends on the game's own stage
                // the bench wins stages: a fresh folder each run keeps it on stage 1 and away from any save
                DataDirectory = c.Bench ? Path.Combine(Path.GetTempPath(), "shoal-bench-" + Guid.NewGuid().ToString("N")) : Path.Combine(Path.GetTempPath(), "shoal-samples"),
                // the bench sizes its own window; runs with a frame budget are tools and leave the placement alone
                FitToScreen = !c.Bench && c.Width is null,
                RememberPlacement = !c.Bench && c.Frames is null && c.Width is null,
                Width = c.Width ?? 540,
                Height = c.Height ?? 960,
            },
            Fish = c.Fish ?? (c.Bench ? BenchFish : DemoScene.DefaultFish),
            Batching = !c.NoBatch,
            Bench = c.Bench,
            ScenesOnly = c.Scenes,
            IconFolder = c.Icon,
        };
        return SampleOutcome.Run;
    }

    private static SampleOutcome Refuse(string why, out string message)
    {
        message = why;
        return SampleOutcome.Refused;
    }

    private static string BuildUsage() => FlagTable.Usage("usage: Shoal.Samples --demo|--bench [options] | --icon DIR", Flags).ToString();
}

using Project.Game.Replay;
using Project.AutoPlay;
using Shoal.Engine.Raylib;
using static Shoal.Engine.Raylib.FlagTable;

namespace Shoal.App;

/// <summary>What <see cref="CommandLine.Parse"/> found.</summary>
public enum CommandLineOutcome
{
    /// <summary>Start with the launch it built.</summary>
    Run,
    /// <summary>-h or --help: print <see cref="CommandLine.Usage"/> to standard output and exit 0.</summary>
    Help,
    /// <summary>The message says what is wrong in one line; exit 2 before any window opens.</summary>
    Refused,
}

/// <summary>
/// The command line as a table of flags: each row names a flag, its value (if any), its line in the usage and
/// how it sets the choices. A new flag is a new row (and a field in <see cref="Choices"/>); clashes between
/// flags are rows of <see cref="Clashes"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>The flags' raw values before they become a <see cref="Launch"/>.</summary>
    private sealed class Choices
    {
        public int? Frames, Seed, Width, Height, Stages, Stage;
        public string? Screenshot, Check, Record, Replay;
        public bool Uncapped, NoMsaa, Autoplay, FixedDt, Headless, Verbose;
    }

    private static readonly CommandFlag<Choices>[] Flags =
    [
        new("--frames", "N", "quit after N frames",
            static (c, v) => WholeNumber("--frames", v, 1, int.MaxValue, ref c.Frames)),
        new("--screenshot", "FILE.png", "save the last frame as a PNG (its folder must exist)",
            static (c, v) => ScreenshotProblem(v) ?? Keep(v, ref c.Screenshot)),
        new("--seed", "N", "seed the engine's random generator",
            static (c, v) => WholeNumber("--seed", v, int.MinValue, int.MaxValue, ref c.Seed)),
        new("--fixed-dt", null, "every frame advances game time by exactly 1/60 s (seed 0 unless --seed): the same flags give the same frames",
            static (c, _) => Switch(ref c.FixedDt)),
        new("--autoplay", null, "play by itself: the better gate of each pair, around obstacles, through the end screens; one line per ended stage",
            static (c, _) => Switch(ref c.Autoplay)),
        new("--headless", null, "play by itself without a window, at a fixed 1/60 s per frame as fast as the machine goes; a summary at the end",
            static (c, _) => Switch(ref c.Headless)),
        new("--stages", "N", "quit after N stages have ended (won or failed)",
            static (c, v) => WholeNumber("--stages", v, 1, int.MaxValue, ref c.Stages)),
        new("--uncapped", null, "do not cap the frame rate at 60",
            static (c, _) => Switch(ref c.Uncapped)),
        new("--no-msaa", null, "never ask for multisampled edges",
            static (c, _) => Switch(ref c.NoMsaa)),
        new("--window", "WxH", "open the window at W × H pixels (at least 180x320), neither fitted to the screen nor remembered",
            static (c, v) => WindowSize(v, c)),
        new("--check", "NAME", "open one screen alone with sample data (its own data folder); --check list prints the names",
            static (c, v) => Keep(v, ref c.Check)),
        new("--record", "FILE", "record the run (input and checkpoints, 1/60 s of game time a frame) into FILE (its folder must exist)",
            static (c, v) => OutputFileProblem("--record", v) ?? Keep(v, ref c.Record)),
        new("--replay", "FILE", "play a recording back (with --headless as fast as the machine goes) and check every checkpoint",
            static (c, v) => Keep(v, ref c.Replay)),
        new("--stage", "N", "start at stage N: a practice run that neither reads nor changes the saved progress",
            static (c, v) => WholeNumber("--stage", v, 1, 1_000_000, ref c.Stage)),
        new("--verbose", null, "print every log line on the terminal, the game's trace too (otherwise warnings and errors; the trace is in shoal.log)",
            static (c, _) => Switch(ref c.Verbose)),
    ];

    private static readonly FlagClash<Choices>[] Clashes =
    [
        new(static c => c.Check is not null && c.Autoplay,
            "--check opens one screen alone: leave out --autoplay."),
        new(static c => c.Headless && (c.Check is not null || c.Screenshot is not null || c.Width is not null || c.Uncapped || c.NoMsaa),
            "--headless opens no window: leave out --check, --screenshot, --window, --uncapped and --no-msaa."),
        new(static c => c.Stages is not null && c.Check is not null,
            "--stages counts the game's stages: leave out --check."),
        new(static c => c.Replay is not null && (c.Record is not null || c.Stage is not null || c.Seed is not null || c.Autoplay
                                                 || c.FixedDt || c.Stages is not null || c.Frames is not null || c.Screenshot is not null),
            "--replay plays what the recording holds: leave out --record, --stage, --seed, --autoplay, --fixed-dt, --stages, --frames and --screenshot."),
        new(static c => (c.Replay is not null || c.Record is not null || c.Stage is not null) && c.Check is not null,
            "--record, --replay and --stage play the game: leave out --check."),
    ];

    // the samples' flags, which the shipping game refuses with a pointer to where they went
    private static readonly string[] SampleFlags = ["--demo", "--bench", "--fish", "--no-batch"];

    /// <summary>Every flag the table knows, in usage order.</summary>
    public static IEnumerable<string> FlagNames
    {
        get { foreach (var flag in Flags) yield return flag.Name; }
    }

    /// <summary>The usage, one line per flag, built from the table.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>
    /// Reads the command line. Unknown flags, bad or missing values, a flag given twice, clashes and a screenshot
    /// path that cannot be written are refused with a one-line message. Touches nothing but reads the file system.
    /// </summary>
    public static CommandLineOutcome Parse(string[] args, out Launch launch, out string message)
    {
        ArgumentNullException.ThrowIfNull(args);
        launch = new Launch();
        message = "";
        foreach (var arg in args)
        {
            if (arg is "-h" or "--help") { message = Usage; return CommandLineOutcome.Help; }
        }

        var choices = new Choices();
        if (Read(args, Flags, Clashes, choices, Unknown) is string problem) return Refuse(problem, out message);
        launch = Build(choices);
        return CommandLineOutcome.Run;
    }

    private static Launch Build(Choices c)
    {
        // a window playing the game keeps its own recording; a recording needs the seed it starts from
        bool records = c.Record is not null || (c.Check is null && c.Replay is null && !c.Headless);
        int? seed = c.Seed ?? (c.FixedDt ? 0 : records ? Environment.TickCount : null);
        var recording = records && seed is int s ? new RecordingPlan(s, c.Record, c.Record is not null || c.FixedDt ? 1f / 60f : null) : null;
        var taps = new List<Shoal.Engine.IRunTap>();
        return new Launch
        {
            Window = new WindowOptions
            {
                Frames = c.Frames,
                Seed = seed,
                FixedFrameTime = c.FixedDt || c.Record is not null ? 1f / 60f : null,
                ScreenshotPath = c.Screenshot,
                TargetFps = c.Uncapped ? 0 : 60,
                Antialiasing = !c.NoMsaa && !WindowOptions.LikelySoftwareGl,
                Content = Project.GameContent.Register,
                // checks, practice runs and replays never read or write the player's saves
                DataDirectory = c.Check is not null ? Path.Combine(Path.GetTempPath(), "shoal-checks")
                    : c.Stage is not null || c.Replay is not null ? Path.Combine(Path.GetTempPath(), $"shoal-practice-{Guid.NewGuid():N}")
                    : null,
                // runs with a frame budget are tools and leave the placement alone
                FitToScreen = c.Width is null,
                RememberPlacement = c.Frames is null && c.Width is null && c.Stage is null && c.Replay is null,
                Width = c.Width ?? 540,
                Height = c.Height ?? 960,
                Input = c.Autoplay || recording is not null
                    ? window =>
                    {
                        var played = window;
                        if (c.Autoplay)
                        {
                            var player = new AutoPlayer(window, static () => Shoal.Engine.World.Current.ScreenSize);
                            taps.Add(player);
                            played = player;
                        }
                        if (recording is null) return played;
                        var recorder = recording.Wrap(played);
                        taps.Add(recording.Recorder!);
                        return recorder;
                    }
                    : null,
            },
            Check = c.Check,
            Headless = c.Headless,
            Stages = c.Stages,
            LogStages = c.Autoplay || c.Headless || c.Stages is not null || c.Record is not null,
            Recording = recording,
            Taps = taps,
            Replay = c.Replay,
            PracticeStage = c.Stage,
            Verbose = c.Verbose,
        };
    }

    private static string? ScreenshotProblem(string path) => CommandLineValues.ScreenshotProblem(path);

    /// <summary>Why <paramref name="flag"/> could not write a file at <paramref name="path"/>, or null when it can.</summary>
    private static string? OutputFileProblem(string flag, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{flag}: '{path}' is not a usable path.";
        }
        if (Path.GetFileName(full).Length == 0) return $"{flag} needs a file name, not the folder '{path}'.";
        if (Directory.Exists(full)) return $"{flag}: '{path}' is a folder, not a file.";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"{flag}: the folder of '{path}' does not exist.";
        return null;
    }

    private static string? WholeNumber(string flag, string value, int min, int max, ref int? into)
        => CommandLineValues.WholeNumber(flag, value, min, max, ref into);

    private static string? WindowSize(string value, Choices c) => CommandLineValues.WindowSize(value, ref c.Width, ref c.Height);

    private static string Unknown(string name) => Array.IndexOf(SampleFlags, name) >= 0
        ? $"Unknown option '{name}': the demo scene and the bench are samples now (dotnet run --project samples/Shoal.Samples -- {name})."
        : $"Unknown option '{name}'. Shoal --help lists the options.";

    private static CommandLineOutcome Refuse(string why, out string message)
    {
        message = why;
        return CommandLineOutcome.Refused;
    }

    private static string BuildUsage() => FlagTable.Usage("usage: Shoal [options]", Flags)
        .Append("\nThe renderer's demo scene and the window bench are samples: dotnet run --project samples/Shoal.Samples -- --help")
        .ToString();
}

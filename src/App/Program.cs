using System.Diagnostics;
using System.Globalization;
using Shoal.Engine.Raylib;

namespace Shoal.App;

public static class Program
{
    private const string Usage =
        "usage: Shoal [--frames N] [--screenshot FILE.png] [--seed N] [--uncapped] [--no-msaa] [--autoplay]\n" +
        "       Shoal --check NAME [--frames N] [--screenshot FILE.png]  one screen alone; --check list prints the names\n" +
        "       Shoal --demo [--fish N] [--no-batch] [...]  the renderer's demo scene instead of the game\n" +
        "       Shoal --bench [--fish N] [--no-msaa]     draw 300 frames batched, then 300 one draw per object, uncapped; print both rates";

    /// <summary>Fish the bench draws unless --fish says otherwise.</summary>
    public const int BenchFish = 600;
    private const int BenchWarmup = 60;
    private const int BenchFrames = 300;

    /// <summary>Everything the command line chose.</summary>
    public sealed class Launch
    {
        public WindowOptions Window { get; init; } = new();
        /// <summary>Fish in the demo scene.</summary>
        public int Fish { get; init; } = DemoScene.DefaultFish;
        /// <summary>False draws every object with its own draw call (--no-batch).</summary>
        public bool Batching { get; init; } = true;
        /// <summary>Measure frames per second batched and per object, print them, quit (--bench).</summary>
        public bool Bench { get; init; }
        /// <summary>The renderer's demo scene instead of the game (--demo; --bench implies it).</summary>
        public bool Demo { get; init; }
        /// <summary>The screen check to open instead of the game, or "list" (--check).</summary>
        public string? Check { get; init; }
    }

    public static int Main(string[] args)
    {
        if (!TryParse(args, out Launch launch, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (launch.Check == "list")
        {
            foreach (var name in global::Check.QuickChecks.Names) Console.WriteLine(name);
            return 0;
        }
        if (launch.Check is not null && global::Check.QuickChecks.Find(launch.Check) is null)
        {
            Console.Error.WriteLine($"There is no check named '{launch.Check}'; --check list prints the names.");
            return 2;
        }
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        using var host = new RaylibHost(launch.Window);
        host.Renderer.Batching = launch.Batching;
        if (launch.Demo) DemoScene.Build(host.World, launch.Fish);
        else if (launch.Check is not null) global::Check.QuickChecks.Open(launch.Check);
        else Project.StartScene.Build();
        return launch.Bench ? Bench(host, launch.Fish, launch.Window.Antialiasing) : host.Run();
    }

    /// <summary>Reads the command line; false with a message for unknown flags and bad values.</summary>
    public static bool TryParse(string[] args, out WindowOptions options, out string error)
    {
        bool ok = TryParse(args, out Launch launch, out error);
        options = launch.Window;
        return ok;
    }

    /// <summary>Reads the command line, demo and bench flags included; false with a message for unknown flags, bad values and clashes.</summary>
    public static bool TryParse(string[] args, out Launch launch, out string error)
    {
        int? frames = null, seed = null, fish = null;
        string? screenshot = null, check = null;
        bool uncapped = false, noBatch = false, bench = false, noMsaa = false, demo = false, autoplay = false;
        launch = new Launch();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is "-h" or "--help") { error = "Shoal: a school of fish, a winding course, a boss."; return false; }
            switch (flag)
            {
                case "--uncapped": uncapped = true; continue;
                case "--no-batch": noBatch = true; continue;
                case "--no-msaa": noMsaa = true; continue;
                case "--bench": bench = true; continue;
                case "--demo": demo = true; continue;
                case "--autoplay": autoplay = true; continue;
            }
            if (flag is not ("--frames" or "--screenshot" or "--seed" or "--fish" or "--check"))
            {
                error = $"Unknown option '{flag}'.";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{flag} needs a value.";
                return false;
            }
            string value = args[++i];
            switch (flag)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'.";
                        return false;
                    }
                    frames = f;
                    break;
                case "--fish":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 5000)
                    {
                        error = $"--fish needs a whole number from 1 to 5000, not '{value}'.";
                        return false;
                    }
                    fish = n;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    {
                        error = $"--seed needs a whole number, not '{value}'.";
                        return false;
                    }
                    seed = s;
                    break;
                case "--check":
                    check = value;
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs a .png file name, not '{value}'.";
                        return false;
                    }
                    screenshot = value;
                    break;
            }
        }
        if (bench && (frames is not null || screenshot is not null || noBatch))
        {
            error = "--bench runs its own frames with and without batching: leave out --frames, --screenshot and --no-batch.";
            return false;
        }
        demo |= bench;
        if (!demo && (fish is not null || noBatch))
        {
            error = "--fish and --no-batch apply to the demo scene: add --demo (or use --bench).";
            return false;
        }
        if (demo && autoplay)
        {
            error = "--autoplay plays the game, not the demo scene.";
            return false;
        }
        if (check is not null && (demo || autoplay))
        {
            error = "--check opens one screen alone: leave out --demo, --bench and --autoplay.";
            return false;
        }
        launch = new Launch
        {
            Window = new WindowOptions
            {
                Frames = frames,
                Seed = seed,
                ScreenshotPath = screenshot,
                TargetFps = uncapped || bench ? 0 : 60,
                Antialiasing = !noMsaa && !WindowOptions.LikelySoftwareGl,
                Content = demo ? null : Project.GameContent.Register,
                // checks never read or write the player's saves
                DataDirectory = check is null ? null : Path.Combine(Path.GetTempPath(), "shoal-checks"),
                Input = autoplay ? static window => new AutoPilot(window, static () => Shoal.Engine.World.Current.ScreenSize) : null,
            },
            Demo = demo,
            Fish = fish ?? (bench ? BenchFish : DemoScene.DefaultFish),
            Batching = !noBatch,
            Bench = bench,
            Check = check,
        };
        return true;
    }

    /// <summary>Frames per second with batching, then with one draw per object, in the same window and scene.</summary>
    private static int Bench(RaylibHost host, int fish, bool antialiasing)
    {
        var (batched, batchedCalls) = Measure(host, batching: true);
        int drawn = host.Renderer.LastStats.MeshesDrawn, culled = host.Renderer.LastStats.MeshesCulled;
        var (perObject, perObjectCalls) = Measure(host, batching: false);
        host.World.Quit();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"batched: {batched:F1} fps, per-object: {perObject:F1} fps ({batched / perObject:F1}x; {fish} fish; {drawn} meshes drawn, {culled} culled; " +
            $"{batchedCalls} vs {perObjectCalls} mesh draw calls a frame; {host.World.ScreenSize.X}x{host.World.ScreenSize.Y}; {MsaaNote(host, antialiasing)}; {BenchFrames} frames each)"));
        return 0;
    }

    private static string MsaaNote(RaylibHost host, bool antialiasing)
        => !antialiasing ? "no MSAA"
         : host.Renderer.Multisampling ? "4x MSAA"
         : $"4x MSAA window, multisampling off on {host.Renderer.GlRenderer}";

    private static (double Fps, int DrawCalls) Measure(RaylibHost host, bool batching)
    {
        host.Renderer.Batching = batching;
        for (int i = 0; i < BenchWarmup; i++) host.Step();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < BenchFrames; i++) host.Step();
        return (BenchFrames / clock.Elapsed.TotalSeconds, host.Renderer.LastStats.MeshDrawCalls);
    }
}

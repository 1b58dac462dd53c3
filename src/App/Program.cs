using System.Diagnostics;
using System.Globalization;
using Shoal.Engine.Raylib;

namespace Shoal.App;

public static class Program
{
    /// <summary>Fish the bench draws unless --fish says otherwise.</summary>
    public const int BenchFish = 600;
    private const int BenchWarmup = 60;
    private const int BenchFrames = 300;

    public static int Main(string[] args)
    {
        switch (CommandLine.Parse(args, out Launch launch, out var message))
        {
            case CommandLineOutcome.Help:
                Console.WriteLine(message);
                return 0;
            case CommandLineOutcome.Refused:
                Console.Error.WriteLine(message);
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
        if (launch.Replay is not null) return ReplayRun.Run(launch, Console.Out);
        if (launch.PracticeStage is int practice)
        {
            Directory.CreateDirectory(launch.Window.DataDirectory!);
            Project.Game.Replay.PracticeSave.Prepare(launch.Window.DataDirectory!, practice, 0);
        }
        try { return Play(launch); }
        finally
        {
            if (launch.PracticeStage is not null) Project.Game.Replay.PracticeSave.Delete(launch.Window.DataDirectory!);
        }
    }

    private static int Play(Launch launch)
    {
        var problem = StartupChecks.Run(launch.Window.DataDirectory, takeLock: !launch.Demo && launch.Check is null, out var folderLock)
                      ?? (launch.Headless ? null : DisplayCheck.Problem());
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        using var held = folderLock;
        if (launch.Headless && launch.Recording is { } plan)
            return RecordedHeadlessRun.Run(launch.Window.DataDirectory ?? Shoal.Engine.DataFolder.Default, plan, launch.Stages, launch.Window.Frames, Console.Out);
        if (launch.Headless)
            return HeadlessRun.Run(launch.Window.DataDirectory ?? Shoal.Engine.DataFolder.Default, launch.Window.Seed, launch.Stages, launch.Window.Frames, Console.Out);
        using var host = StartupChecks.OpenWindow(launch.Window);
        if (host is null) return 2;
        host.Renderer.Batching = launch.Batching;
        if (launch.Demo) DemoScene.Build(host.World, launch.Fish);
        else if (launch.Check is null)
        {
            Project.StartScene.Build();
            if (launch.LogStages) StageLog.Create(launch.Stages);
        }
        else if (!global::Check.QuickChecks.TryOpen(launch.Check, out var failure))
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        if (launch.Bench) return Bench(host, launch.Fish, launch.Window.Antialiasing);
        if (launch.Taps.Count > 0) host.Tap = new Shoal.Engine.TapChain(launch.Taps);
        if (launch.Recording?.Recorder is not { } recorder) return host.Run();
        // the game's own recordings go to the player's data folder, a practice run's too
        var write = launch.Recording.Attach(recorder, launch.PracticeStage is null ? host.World.DataDirectory : Shoal.Engine.DataFolder.Default);
        int code = host.Run();
        return write(host.World) || launch.Recording.File is null ? code : Math.Max(code, 1);
    }

    /// <summary>Frames per second with batching, then with one draw per object, in the same window and scene.</summary>
    private static int Bench(RaylibHost host, int fish, bool antialiasing)
    {
        var (batched, batchedCalls) = Measure(host, batching: true);
        int drawn = host.Renderer.LastStats.MeshesDrawn, culled = host.Renderer.LastStats.MeshesCulled;
        var (perObject, perObjectCalls) = Measure(host, batching: false);
        host.Renderer.Batching = true;
        var size = host.World.ScreenSize;
        string game = GameBench.Run(host);
        host.World.Quit();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"batched: {batched:F1} fps, per-object: {perObject:F1} fps ({batched / perObject:F1}x; {fish} fish; {drawn} meshes drawn, {culled} culled; " +
            $"{batchedCalls} vs {perObjectCalls} mesh draw calls a frame; {size.X}x{size.Y}; {MsaaNote(host, antialiasing)}; {BenchFrames} frames each)"));
        Console.WriteLine(game);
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

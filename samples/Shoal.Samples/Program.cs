/*
 * Runs one sample from the command line and turns the outcome into an exit code. Main handles
 * help, refusals and icon writing first, since none of them needs a window. Otherwise it prepares
 * the data folder, opens the host and builds the demo scene, which then either runs or is
 * benchmarked. Bench measures that one scene twice through Measure, switching only the batching,
 * before GameBench takes over the same host.
 */
using System.Diagnostics;
using System.Globalization;
using Shoal.Engine;
using Shoal.Engine.Raylib;

namespace Shoal.Samples;

/// <summary>The renderer's demo scene and the window bench, outside the shipping game.</summary>
public static class Program
{
    /// <summary>
    /// These frames are stepped before the clock starts, so start-up costs stay out of the result.
    /// </summary>
    private const int BenchWarmup = 60;
    private const int BenchFrames = 300;

    public static int Main(string[] args)
    {
        // Run has no case here: it falls out of the switch and goes on below.
        switch (SampleCommandLine.Parse(args, out var launch, out var message))
        {
            case SampleOutcome.Help:
                Console.WriteLine(message);
                return 0;
            case SampleOutcome.Refused:
                Console.Error.WriteLine(message);
                return 2;
        }
        if (launch.IconFolder is not null) return WriteIcon(launch.IconFolder);
        // the bench plays the game's stage, which reads the save key and IV
        var problem = DataFolder.Prepare(launch.Window.DataDirectory!) ?? (launch.Bench ? Project.SaveCrypto.EnvironmentProblem() : null);
        // The first problem wins: the environment is checked only for a bench whose folder was
        // prepared without complaint.
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        using var host = RaylibHost.Open(launch.Window, out problem);
        if (host is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        host.Renderer.Batching = launch.Batching;
        DemoScene.Build(host.World, launch.Fish);
        // The parser refuses --scenes without --bench, so a launch from the command line has both
        // or neither of the two special paths below.
        if (launch.Bench && launch.ScenesOnly)
        {
            Console.WriteLine(GameBench.RunHeavyScenes(host));
            host.World.Quit();
            return 0;
        }
        return launch.Bench ? Bench(host, launch.Fish, launch.Window.Antialiasing) : host.Run();
    }

    /// <summary>
    /// Path and disk failures become one line and exit code 2; so do the ArgumentExceptions the
    /// encoders throw for unsuitable pictures. Other exceptions pass through.
    /// </summary>
    private static int WriteIcon(string folder)
    {
        try
        {
            var (png, ico) = IconFiles.Write(folder);
            Console.WriteLine($"Wrote {png} and {ico}.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The icon could not be written into {folder}: {ex.Message}");
            return 2;
        }
    }

    /// <summary>Frames per second with batching, then with one draw per object, in the same window and scene.</summary>
    private static int Bench(RaylibHost host, int fish, bool antialiasing)
    {
        var (batched, batchedCalls) = Measure(host, batching: true);
        // Read before the second measurement steps more frames, so these counts belong to the
        // batched run.
        int drawn = host.Renderer.LastStats.MeshesDrawn, culled = host.Renderer.LastStats.MeshesCulled;
        var (perObject, perObjectCalls) = Measure(host, batching: false);
        // The second measurement left batching off; the game's stage is benched with it on.
        host.Renderer.Batching = true;
        // Taken before the game bench, which uses window sizes of its own, so the report names the
        // size the scene was measured at.
        var size = host.World.ScreenSize;
        string game = GameBench.Run(host);
        host.World.Quit();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"batched: {batched:F1} fps, per-object: {perObject:F1} fps ({batched / perObject:F1}x; {fish} fish; {drawn} meshes drawn, {culled} culled; " +
            $"{batchedCalls} vs {perObjectCalls} mesh draw calls a frame; {size.X}x{size.Y}; {MsaaNote(host, antialiasing)}; {BenchFrames} frames each)"));
        Console.WriteLine(game);
        return 0;
    }

    /// <summary>
    /// Tells what was asked for from what the renderer does: the last case is a window that asked
    /// for MSAA while multisampling is off.
    /// </summary>
    private static string MsaaNote(RaylibHost host, bool antialiasing)
        => !antialiasing ? "no MSAA"
         : host.Renderer.Multisampling ? "4x MSAA"
         : $"4x MSAA window, multisampling off on {host.Renderer.GlRenderer}";

    /// <summary>
    /// Frame rate is averaged over the timed frames, so 300 in 2.5 seconds gives 120, but the draw
    /// calls are those of the last frame alone. The batching setting stays changed afterwards.
    /// </summary>
    private static (double Fps, int DrawCalls) Measure(RaylibHost host, bool batching)
    {
        host.Renderer.Batching = batching;
        for (int i = 0; i < BenchWarmup; i++) host.Step();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < BenchFrames; i++) host.Step();
        return (BenchFrames / clock.Elapsed.TotalSeconds, host.Renderer.LastStats.MeshDrawCalls);
    }
}

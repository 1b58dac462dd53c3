using Project.AutoPlay;
using Project.Game.Replay;
using Shoal.Engine;
using Shoal.Engine.Raylib;

namespace Shoal.App;

/// <summary>
/// --replay: plays a recording back in a throwaway data folder (the recorded save state in it), in a window or
/// headless as fast as the machine goes; prints the stage lines and then one closing line. Exit 0 when every
/// checkpoint matched, 1 at the first difference, 2 for a file that is no playable recording.
/// </summary>
public static class ReplayRun
{
    /// <summary>Reads the recording; null with the one line for the player in <paramref name="problem"/>.</summary>
    public static Recording? Load(string path, out string problem)
    {
        problem = "";
        try { return RecordingFile.Load(path); }
        catch (RecordingFormatException ex) { problem = $"Cannot replay {path}: {ex.Message}."; }
        catch (IOException ex) { problem = $"Cannot read the recording {path}: {ex.Message}"; }
        return null;
    }

    public static int Run(Launch launch, TextWriter output)
    {
        var recording = Load(launch.Replay!, out var problem);
        if (recording is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        string folder = launch.Window.DataDirectory!;
        Directory.CreateDirectory(folder);
        try
        {
            PracticeSave.Prepare(folder, recording.Stage, recording.Character);
            var startup = StartupChecks.Run(folder, takeLock: true, out var folderLock) ?? (launch.Headless ? null : DisplayCheck.Problem());
            if (startup is not null)
            {
                Console.Error.WriteLine(startup);
                return 2;
            }
            using var held = folderLock;
            return launch.Headless ? HeadlessReplay.Run(recording, folder, output) : Windowed(recording, launch.Window, folder, output);
        }
        finally { PracticeSave.Delete(folder); }
    }

    private static int Windowed(Recording recording, WindowOptions chosen, string dataDirectory, TextWriter output)
    {
        var input = new ScriptedInput();
        var options = new WindowOptions
        {
            Width = chosen.Width,
            Height = chosen.Height,
            FitToScreen = chosen.FitToScreen,
            RememberPlacement = false,
            TargetFps = chosen.TargetFps,
            Antialiasing = chosen.Antialiasing,
            Seed = recording.Seed,
            DataDirectory = dataDirectory,
            Content = Project.GameContent.Register,
            // the recording is the only input: the window's own mouse and keys do not reach the game
            Input = _ => input,
        };
        using var host = RaylibHost.Open(options, out var problem);
        if (host is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var tap = new ReplayTap(recording, input);
        host.Tap = tap;
        Project.StartScene.Build();
        StageLog.Create(null).Output = output;
        host.Run();
        output.WriteLine(tap.Verdict());
        return tap.Failure is null && tap.Finished ? 0 : 1;
    }
}

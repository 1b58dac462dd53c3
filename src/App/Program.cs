/*
 * Turns the command line into one run of the game and its exit code. Main settles what needs no
 * game first (help, a refused line, the list of checks, an unknown check), hands a replay to
 * ReplayRun, and prepares the data folder of a practice run. Play then runs the startup checks,
 * goes headless or opens a window, and builds the start scene or one check. Code 2 means the run
 * could not start.
 */
using Project.AutoPlay;
using Shoal.Engine.Raylib;

namespace Shoal.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // on workers, while the flags are read and the data folder checked: the first frames need its head start
        Project.StartUpWarmUp.Start();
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
        // Looked up before anything opens, so a mistyped name costs no window and ends with code
        // 2.
        if (launch.Check is not null && global::Check.QuickChecks.Find(launch.Check) is null)
        {
            Console.Error.WriteLine($"There is no check named '{launch.Check}'; --check list prints the names.");
            return 2;
        }
        if (launch.Replay is not null) return ReplayRun.Run(launch, Console.Out);
        // Needs a DataDirectory from the parser, and must precede Play, whose startup checks look
        // into that folder.
        if (launch.PracticeStage is int practice)
        {
            Directory.CreateDirectory(launch.Window.DataDirectory!);
            Project.Game.Replay.PracticeSave.Prepare(launch.Window.DataDirectory!, practice, 0);
        }
        try { return Play(launch); }
        finally
        {
            // Runs after Play has disposed its window and folder lock, and also when Play throws.
            if (launch.PracticeStage is not null) Project.Game.Replay.PracticeSave.Delete(launch.Window.DataDirectory!);
        }
    }

    private static int Play(Launch launch)
    {
        // A screen check takes no lock, so folderLock stays null and the settings file is not
        // tested.
        var problem = StartupChecks.Run(launch.Window.DataDirectory, takeLock: launch.Check is null, out var folderLock);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        // Declared before the window's host, hence disposed after it: the lock outlasts the
        // window.
        using var held = folderLock;
        if (launch.Headless)
            return HeadlessRun.Run(launch.Window.DataDirectory ?? Shoal.Engine.DataFolder.Default, launch.Window.Seed, launch.Stages, launch.Window.Frames, Console.Out, launch.Recording, launch.Verbose);
        using var host = RaylibHost.Open(launch.Window, out problem);
        if (host is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        Shoal.Engine.Debug.Verbose = launch.Verbose;
        host.SetIcon(WindowIcon());
        if (launch.Check is null)
        {
            Project.StartScene.Build();
            if (launch.LogStages) StageLog.Create(launch.Stages);
        }
        else if (!global::Check.QuickChecks.TryOpen(launch.Check, out var failure))
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        if (launch.Taps.Count > 0) host.Tap = new Shoal.Engine.TapChain(launch.Taps);
        // the game's own recordings go to the player's data folder, a practice run's too
        var write = launch.Recording?.Recorder is { } recorder
            ? launch.Recording.Attach(recorder, launch.PracticeStage is null ? host.World.DataDirectory : Shoal.Engine.DataFolder.Default)
            : null;
        int code = host.Run();
        // Only a recording with a named File affects the exit code: a failed write lifts 0 to 1,
        // while a higher code stays.
        if (write is not null && !write(host.World) && launch.Recording!.File is not null) code = Math.Max(code, 1);
        if (launch.Check is not null) return code;
        // SaveAtExit stands first so that settings are saved even after a failed run, whose own
        // code then wins over NotSavedExitCode.
        return HeadlessRun.SaveAtExit(host.World.Settings) || code != 0 ? code : HeadlessRun.NotSavedExitCode;
    }

    /// <summary>The game's icon in the sizes a window's title bar and task switcher use.</summary>
    private static Shoal.Engine.Texture2D[] WindowIcon() => [Project.GameIcon.Paint(16), Project.GameIcon.Paint(32), Project.GameIcon.Paint(48), Project.GameIcon.Paint(64)];
}

using Project.AutoPlay;
using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>A recording played back headless as fast as the machine goes: the stage lines, then one closing line.</summary>
public static class HeadlessReplay
{
    /// <summary>The recording played back headless; the window size it was recorded at lays the UI out as it was.</summary>
    public static int Run(Recording recording, string dataDirectory, TextWriter output)
    {
        var size = recording.WindowWidth > 0 && recording.WindowHeight > 0
            ? new System.Numerics.Vector2(recording.WindowWidth, recording.WindowHeight)
            : (System.Numerics.Vector2?)null;
        using var host = new HeadlessHost(content: Project.GameContent.Register, seed: recording.Seed, dataDirectory: dataDirectory, screenSize: size);
        Project.StartScene.Build();
        StageLog.Create(null).Output = output;
        var tap = new ReplayTap(recording, host.Input);
        bool focused = true;
        try
        {
            while (!tap.Finished)
            {
                var (nowFocused, dt) = tap.BeforeFrame(host.World, focused, HeadlessHost.DefaultDeltaTime);
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    host.World.SetApplicationPaused(!focused);
                }
                host.Frame(dt);
                tap.AfterFrame(host.World);
            }
        }
        catch (FrameException ex)
        {
            output.WriteLine($"replay: the game failed in frame {ex.Frame}: {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
            return 1;
        }
        output.WriteLine(tap.Verdict());
        return tap.Failure is null ? 0 : 1;
    }
}

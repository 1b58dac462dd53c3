using Shoal.Engine;

namespace Project.AutoPlay;

/// <summary>
/// The game started in a headless host as the executable starts it, the <see cref="AutoPlayer"/> looking before every
/// frame and answering through the world's input (as in a window), and a <see cref="StageLog"/> watching the stages.
/// </summary>
public sealed class AutoPlayedGame : IDisposable
{
    /// <param name="dataDirectory">The data folder; null: a fresh temporary one, deleted on dispose.</param>
    /// <param name="around">Wraps the player's input before the world gets it (a recorder); null: the player alone.</param>
    /// <param name="screenSize">The window the UI lays out against; null: the headless default.</param>
    /// <param name="skipEyeOnlyWork">Nothing will draw or read the picture: leave out what only the eye sees.</param>
    public AutoPlayedGame(int? seed, string? dataDirectory = null, int? stageLimit = null, bool picksWorseGate = false,
        Func<IInput, IInput>? around = null, System.Numerics.Vector2? screenSize = null, bool skipEyeOnlyWork = false)
    {
        AutoPlayer? player = null;
        Host = new HeadlessHost(content: Project.GameContent.Register, seed: seed, dataDirectory: dataDirectory, screenSize: screenSize, input: scripted =>
        {
            player = new AutoPlayer(scripted, static () => World.Current.ScreenSize) { PicksWorseGate = picksWorseGate };
            return around?.Invoke(player) ?? player;
        }, skipEyeOnlyWork: skipEyeOnlyWork);
        Player = player!;
        Project.StartScene.Build();
        Log = StageLog.Create(stageLimit);
    }

    public HeadlessHost Host { get; }
    public AutoPlayer Player { get; }
    public StageLog Log { get; }

    /// <summary>One frame of 1/60 s after the player's look for it; rethrows what went wrong inside it.</summary>
    public void Frame()
    {
        Player.BeforeFrame(Host.World, true, HeadlessHost.DefaultDeltaTime);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}

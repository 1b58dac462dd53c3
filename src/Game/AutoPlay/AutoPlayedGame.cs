using Shoal.Engine;

namespace Project.AutoPlay;

/// <summary>
/// The game started in a headless host as the executable starts it, the <see cref="AutoPlayer"/> feeding the host's
/// scripted pointer before every frame and a <see cref="StageLog"/> watching the stages.
/// </summary>
public sealed class AutoPlayedGame : IDisposable
{
    private readonly List<PointerEvent> _events = new();

    /// <param name="dataDirectory">The data folder; null: a fresh temporary one, deleted on dispose.</param>
    /// <param name="skipEyeOnlyWork">Nothing will draw or read the picture: leave out what only the eye sees.</param>
    public AutoPlayedGame(int? seed, string? dataDirectory = null, int? stageLimit = null, bool picksWorseGate = false,
        bool skipEyeOnlyWork = false)
    {
        Host = new HeadlessHost(content: Project.GameContent.Register, seed: seed, dataDirectory: dataDirectory,
            skipEyeOnlyWork: skipEyeOnlyWork);
        Player = new AutoPlayer(null, static () => World.Current.ScreenSize) { PicksWorseGate = picksWorseGate };
        Project.StartScene.Build();
        Log = StageLog.Create(stageLimit);
    }

    public HeadlessHost Host { get; }
    public AutoPlayer Player { get; }
    public StageLog Log { get; }

    /// <summary>One frame of 1/60 s after the player's input for it; rethrows what went wrong inside it.</summary>
    public void Frame()
    {
        _events.Clear();
        Player.Poll(_events);
        foreach (var e in _events) Host.Input.Enqueue(e);
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}

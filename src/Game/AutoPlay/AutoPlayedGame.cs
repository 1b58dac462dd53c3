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
    /// <param name="screenSize">The window's size in pixels; null: the headless host's portrait default.</param>
    public AutoPlayedGame(int? seed, string? dataDirectory = null, int? stageLimit = null, bool picksWorseGate = false,
        System.Numerics.Vector2? screenSize = null)
    {
        Host = new HeadlessHost(content: Project.GameContent.Register, seed: seed, dataDirectory: dataDirectory, screenSize: screenSize);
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

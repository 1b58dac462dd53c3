using Project.Screens.InGame;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>
/// A game-state holder with a camera rig of its own. The stage carries the game's phases itself, so nothing in
/// the stage flow creates one; it keeps the list of states and restarts by replacing itself.
/// </summary>
public sealed class GameView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/GameView";

    public enum GameState
    {
        Prepare = 0,
        Waiting = 1,
        Playing = 2,
        Paused = 3,
        PreGameOver = 4,
        GameOver = 5,
        Transition = 6,
        Win = 7,
    }

    public GameState gameState = GameState.Prepare;
    /// <summary>Reserved: nothing sets it.</summary>
    public GameState previousState;
#pragma warning disable CS0169 // reserved: nothing sets it
    private InGameView? inGameView;
#pragma warning restore CS0169
    private CameraView? cameraView;

    public CameraView? CameraView => cameraView;

    public static GameView Create(Transform? parent)
    {
        var template = Templates.Load<GameView>(TemplatePath);
        return Instantiate(template, parent);
    }

    protected override void Awake()
    {
        cameraView = CameraView.Create(null);
        cameraView.AddTo(SceneObject);
        gameState = GameState.Prepare;
    }

    public void Result(float distance) => _ = distance;

    /// <summary>Disposes this holder and puts a fresh one at the scene root.</summary>
    public void Restart()
    {
        Dispose();
        Create(null);
    }
}

/*
 * Checks that a GameView starts in Prepare with its own camera rig, and that Restart destroys both
 * and leaves a new pair.
 */
namespace Shoal.Game.Tests.Stage;

public sealed class GameViewTests
{
    [Fact]
    public void A_game_view_prepares_with_its_own_camera_rig_and_restart_replaces_both()
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        var view = GameView.Create(null);
        Assert.Equal(GameView.GameState.Prepare, view.gameState);
        var rig = view.CameraView!;
        Assert.Same(rig, CameraView.Instance);

        // Leaving Prepare first lets the state of the new view show that it was not carried over.
        view.gameState = GameView.GameState.Playing;
        view.Restart();
        host.Frame();

        Assert.True(view.IsDestroyed);
        Assert.True(rig.IsDestroyed);
        var fresh = EngineObject.FindObjectOfType<GameView>()!;
        Assert.NotSame(view, fresh);
        Assert.Equal(GameView.GameState.Prepare, fresh.gameState);
        Assert.False(fresh.CameraView!.IsDestroyed);
    }
}

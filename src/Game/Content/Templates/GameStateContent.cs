using Project.Game.Stage;
using Shoal.Engine;

namespace Project;

/// <summary>The game-state holder's template: an empty node with the <see cref="GameView"/>.</summary>
public static class GameStateContent
{
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(GameView.TemplatePath, () =>
        {
            var so = new SceneObject("GameView");
            so.AddComponent<GameView>();
            return so;
        });
    }
}

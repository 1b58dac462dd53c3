using Torvel.Core;

namespace Project.Screens.InGame;

public static class InGameFactory
{
    /// <summary>Opens the HUD and records it in the screen history, so a back step can reopen it.</summary>
    public static IModel Instantiate(InGameContext context)
    {
        var view = InGameView.Create();
        Transitioner.AddToHistory(() => Instantiate(context));
        return view;
    }
}

using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.WinUI;

public static class WinUIFactory
{
    public static IModel Instantiate(WinUIContext context)
    {
        var view = new SceneObject("WinUIView").AddComponent<WinUIView>();
        view.context = context;
        // the win screen of a finished stage cannot be shown again: its entry goes with the stage's school
        Transitioner.AddToHistory(() => Instantiate(context), owner: context.stats);
        return view;
    }
}

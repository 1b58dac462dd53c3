using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.WinUI;

public static class WinUIFactory
{
    public static IModel Instantiate(WinUIContext context)
    {
        var view = new SceneObject("WinUIView").AddComponent<WinUIView>();
        view.context = context;
        Transitioner.AddToHistory(() => Instantiate(context));
        return view;
    }
}

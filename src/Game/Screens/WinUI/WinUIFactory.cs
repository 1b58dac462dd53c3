using Torvel.Core;

namespace Project.Screens.WinUI;

public static class WinUIFactory
{
    /// <summary>Opens the win screen for <paramref name="context"/> and records how to open it again.</summary>
    public static IModel Instantiate(WinUIContext context)
    {
        var view = WinUIView.Create();
        view.SetContext(context);
        Transitioner.AddToHistory(() => Instantiate(context));
        return view;
    }
}

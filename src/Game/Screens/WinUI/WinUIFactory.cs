using Torvel.Core;

namespace Project.Screens.WinUI;

public static class WinUIFactory
{
    /// <summary>Opens the win screen for <paramref name="context"/> and records how to open it again.</summary>
    public static IModel Instantiate(WinUIContext context)
    {
        var view = WinUIView.Create();
        view.SetContext(context);
        // the win screen of a finished stage cannot be shown again: its entry goes with the stage's school
        Transitioner.AddToHistory(() => Instantiate(context), owner: context.stats);
        return view;
    }
}

using Torvel.Core;

namespace Project.Screens.Title;

/// <summary>Opens the title screen, which builds the stage of the saved stage number at once.</summary>
public static class TitleScreenFactory
{
    /// <summary>
    /// Creates the title screen (the whole stage build included) and then records it in the transition history,
    /// so its entry comes after the stage's.
    /// </summary>
    public static IModel Instantiate()
    {
        var view = TitleScreenView.Create();
        Transitioner.AddToHistory(() => Instantiate());
        return view;
    }
}

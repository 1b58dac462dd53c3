using Shoal.Engine;

namespace Project.Screens.Navigator;

/// <summary>What a screen can do with the navigator bar it laid over itself.</summary>
public interface INavigator : IDisposable
{
    void SetTitle(string title, TextAnchor textAnchor);
    /// <summary>Replaces whatever the button did (the back function included) by <paramref name="action"/> and shows it.</summary>
    void SetButtonAction(Action action);
    /// <summary>Shows the button and adds the back function: rebuild the previous screen, dispose the parent, dispose the bar.</summary>
    void ShowBackButton();
}

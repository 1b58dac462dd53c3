using Torvel.Core;

namespace Project.Screens.Navigator;

public static class NavigatorFactory
{
    /// <summary>Lays a navigator bar over <paramref name="parentView"/> (stretched over it when it is a UI element).</summary>
    public static INavigator Instantiate(AbstractView parentView)
    {
        var view = NavigatorView.Create();
        view.SetParentView(parentView);
        return view;
    }
}

using Torvel.Core;

namespace Project.Screens.FailUI;

public static class FailUIFactory
{
    /// <summary>Opens the fail screen; it is not recorded in the screen history.</summary>
    public static IModel Instantiate() => FailUIView.Create();
}

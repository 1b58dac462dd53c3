using Project.Screens.FailUI;
using Torvel.Core;

namespace Check.Screens.FailUI;

public static class FailUIChecks
{
    /// <summary>The fail screen's view alone, without its factory.</summary>
    [QuickCheck]
    public static void Check() => FailUIView.Create();
}

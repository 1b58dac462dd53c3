/*
 * Opens the title screen through its factory; QuickChecks lists it by this class's name.
 */
using Project.Screens.Title;
using Torvel.Core;

namespace Check.Screens.TitleScreen;

public static class TitleScreenChecks
{
    [QuickCheck]
    public static void Check() => TitleScreenFactory.Instantiate();
}

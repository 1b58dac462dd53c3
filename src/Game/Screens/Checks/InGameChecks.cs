using Project.Screens.InGame;
using Torvel.Core;

namespace Check.Screens.InGame;

public static class InGameChecks
{
    [QuickCheck]
    public static void Check() => InGameFactory.Instantiate(new InGameContext());
}

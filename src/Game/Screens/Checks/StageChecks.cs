using Project.Game.Stage;
using Torvel.Core;

namespace Check.Game.Stage;

public static class StageChecks
{
    /// <summary>Stage 1, whatever the saved stage.</summary>
    [QuickCheck]
    public static void Check() => StageFactory.Instantiate(new StageContext(1));
}

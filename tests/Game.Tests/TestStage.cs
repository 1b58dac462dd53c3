using Project.Game.Course;
using Project.Game.Stage;

namespace Shoal.Game.Tests;

/// <summary>A stage built as the game builds it, with the effect manager its gates and fish expect.</summary>
internal static class TestStage
{
    public static StageView Build(int number = 1)
    {
        EffectManager.Create(null);
        return (StageView)StageFactory.Instantiate(new StageContext(number));
    }
}

/*
 * Builds a school of a chosen size for tests by creating the current character's runner, giving it
 * a generated course and correcting its fish count through gates.
 */
namespace Shoal.Game.Tests.Support;

/// <summary>The current character's real school on a real course, under an unrotated stage node.</summary>
internal static class School
{
    public static RunnerView Build(int fish = RunnerContent.StartingFish)
    {
        var stage = new SceneObject("stage");
        var school = RunnerView.CreateCurrent(stage.Transform);
        school.SetCourseData(new CourseGenerator().Generate(1, 80, 2), 0f);
        // The difference goes through an add or subtract gate, as in play; an equal count passes
        // none.
        if (fish > school.fishCount) school.PassGate(Gate(OperatorType.Add), fish - school.fishCount);
        else if (fish < school.fishCount) school.PassGate(Gate(OperatorType.Sub), school.fishCount - fish);
        return school;
    }

    public static GateData Gate(OperatorType type) => new() { gateName = type.ToString(), gateType = type, isRed = type is OperatorType.Sub or OperatorType.Div };
}

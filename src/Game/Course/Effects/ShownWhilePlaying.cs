using Project.Game.Runner;
using Project.Game.Stage;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// Hides a sign in the scene (the goal's name, the boss's hit points, a crowd's count, the school's gauge) while
/// the player cannot use it: before <see cref="pointsLeft"/> course points from the goal (far off, before what it
/// belongs to can be seen), and once the stage is won or lost, when the end screens stand in front and nothing
/// behind them is to be read. It shows again only what it hid itself.
/// </summary>
public sealed class ShownWhilePlaying : Behaviour
{
    /// <summary>The node hidden: a child of this one, so that this keeps watching while it is hidden.</summary>
    [Serialized] public SceneObject? sign;
    /// <summary>How many course points before the goal the sign may show; infinity: from the start.</summary>
    [Serialized] public float pointsLeft = float.PositiveInfinity;

    private StageView? _stage;
    private bool _hidden;

    protected override void LateUpdate()
    {
        if (sign is null || sign.IsDestroyed) return;
        _stage ??= FindStage();
        if (_stage is null) return;   // on its own (a check screen, a test): left as it stands
        bool shown = _stage.runner is { } runner && Alive(runner) && Shows(runner);
        if (!shown && sign.ActiveSelf)
        {
            sign.SetActive(false);
            _hidden = true;
        }
        else if (shown && _hidden)
        {
            sign.SetActive(true);
            _hidden = false;
        }
    }

    private bool Shows(RunnerView runner)
    {
        // a crowd may still hold a school it has emptied in battle: no fish left is lost too
        if (runner.state is RunnerBase.State.Win or RunnerBase.State.Die || runner.state != RunnerBase.State.Wait && runner.fishCount == 0) return false;
        if (runner.ReachGoal.Value || float.IsPositiveInfinity(pointsLeft)) return true;
        return runner.courseData is { } course && course.count - runner.Progress <= pointsLeft;
    }

    /// <summary>The stage this sign stands in: its parent's, else the newest live one (the boss and the crowds are roots of their own).</summary>
    private StageView? FindStage()
    {
        if (GetComponentInParent<StageView>() is { } parent) return parent;
        StageView? found = null;
        var roots = World.Current.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].GetComponent<StageView>() is { } stage && !stage.IsDisposed) found = stage;
        return found;
    }
}

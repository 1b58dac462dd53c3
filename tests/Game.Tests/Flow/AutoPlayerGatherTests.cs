using Project.AutoPlay;
using Project.Game.Course;
using Project.Game.Runner;
using Shoal.Engine;

namespace Shoal.Game.Tests.Flow;

/// <summary>
/// The self-player's look below the course reads again only the parts that changed since its last look: after each
/// change to a played course, deep in it or at its top, what it gathers is what three searches below the course find.
/// </summary>
public sealed class AutoPlayerGatherTests
{
    // what the last change turned off
    private SceneObject? _off;

    private (string Name, Action<SceneObject> Change)[] Changes =>
    [
        ("a gate's object destroyed", c => EngineObject.DestroyImmediate(Gates(c)[1].SceneObject)),
        ("a gate component alone destroyed", c => EngineObject.DestroyImmediate(Gates(c)[0])),
        ("an obstacle's object turned off", c => TurnOff(Obstacles(c)[0].SceneObject)),
        ("that obstacle turned on again", TurnOnAgain),
        ("the parent of a gate turned off", c => TurnOff(Gates(c)[2].Transform.Parent!.SceneObject)),
        ("that parent turned on again", TurnOnAgain),
        ("an obstacle moved under a gate", c => Obstacles(c)[1].Transform.SetParent(Gates(c)[0].Transform)),
        ("a gate moved under an obstacle", c => Gates(c)[0].Transform.SetParent(Obstacles(c)[^1].Transform)),
        ("the layout's child holding the last obstacle made its first", c => UnderLayout(c, Obstacles(c)[^1].Transform).SetAsFirstSibling()),
        ("the layout's child holding the first gate made its last", c => UnderLayout(c, Gates(c)[0].Transform).SetAsLastSibling()),
        ("a copy of an obstacle put under another obstacle", c => EngineObject.Instantiate(Obstacles(c)[2].SceneObject, Obstacles(c)[3].Transform)),
        ("an obstacle's subtree moved to the course's top", c => Obstacles(c)[4].Transform.SetParent(c.Transform)),
        ("a child of the course made the first", c => c.Transform.GetChild(c.Transform.ChildCount - 1).SetAsFirstSibling()),
        ("an obstacle's object destroyed", c => EngineObject.DestroyImmediate(Obstacles(c)[5].SceneObject)),
    ];

    [Fact]
    public void After_each_change_to_the_course_the_gathered_lists_are_what_the_searches_find()
    {
        using var game = new AutoPlayedGame(seed: 1, stageLimit: 8);
        game.Log.Output = new StringWriter();
        var course = Running(game);
        var player = game.Player;
        Check(player, course, "before any change");
        foreach (var (name, change) in Changes)
        {
            var before = Snapshot(player);
            change(course);
            Check(player, course, name);
            Assert.False(before.SequenceEqual(Snapshot(player)), $"{name}: the change left the lists as they were, so it tried nothing");
            // a few frames of play between changes: the world's own changes are gathered the same way
            for (int i = 0; i < 3; i++) game.Frame();
            Check(player, course, $"{name}, three frames on");
        }
    }

    private static List<Component> Snapshot(AutoPlayer player)
    {
        var (gates, obstacles, mirrors) = player.Gathered;
        var all = new List<Component>(gates);
        all.Add(null!);
        all.AddRange(obstacles);
        all.Add(null!);
        all.AddRange(mirrors);
        return all;
    }

    private static void Check(AutoPlayer player, SceneObject course, string after)
    {
        player.Gather(course);
        var (gates, obstacles, mirrors) = player.Gathered;
        Assert.True(course.GetComponentsInChildren<GateView>().SequenceEqual(gates), $"gates after {after}");
        Assert.True(course.GetComponentsInChildren<ObstacleView>().SequenceEqual(obstacles), $"obstacles after {after}");
        Assert.True(course.GetComponentsInChildren<MirrorView>().SequenceEqual(mirrors), $"mirrors after {after}");
    }

    private static List<GateView> Gates(SceneObject course) => course.GetComponentsInChildren<GateView>();

    private static List<ObstacleView> Obstacles(SceneObject course) => course.GetComponentsInChildren<ObstacleView>();

    /// <summary>The node itself or its ancestor that is a child of the course's layout.</summary>
    private static Transform UnderLayout(SceneObject course, Transform t)
    {
        var layout = course.GetComponentInChildren<ObstacleGeneratorView>()!.Transform;
        while (t.Parent != layout) t = t.Parent!;
        return t;
    }

    private void TurnOff(SceneObject node)
    {
        node.SetActive(false);
        _off = node;
    }

    private void TurnOnAgain(SceneObject course) => _off!.SetActive(true);

    /// <summary>Plays until a run is on over a course with four gates and six obstacles in view.</summary>
    private static SceneObject Running(AutoPlayedGame game)
    {
        for (int frame = 0; frame < 20000; frame++)
        {
            game.Frame();
            if (AutoPlayer.LiveStage() is { runner: { state: RunnerBase.State.Running }, courseView: { } view }
                && Gates(view.SceneObject).Count >= 4 && Obstacles(view.SceneObject).Count >= 6)
                return view.SceneObject;
        }
        throw new InvalidOperationException("no run with four gates and six obstacles in 20000 frames");
    }
}

using Project.Game.Enemy;
using Project.Game.Sea;

namespace Shoal.Game.Tests.Course.Obstacles;

/// <summary>Whole stages laid out by the real generator, read back from what it placed.</summary>
[StartsFirst(Seconds = 0.5)]
public sealed class LayoutTests
{
    private static StageView Build(int stage) => (StageView)StageFactory.Instantiate(new StageContext(stage));

    private sealed record Placed(string Kind, int Point, float Lane, object Thing);

    /// <summary>Every gate, obstacle and crowd of the stage with the course point and lane it stands on.</summary>
    private static List<Placed> Things(StageView stage)
    {
        var course = stage.courseView!.courseData!;
        var generator = stage.obstacleGeneratorView!;
        var result = new List<Placed>();
        foreach (var g in generator.SceneObject.GetComponentsInChildren<GateView>())
            result.Add(new Placed(g is MovingGateView ? "moving" : "gate", g.position, Lane(course, g.position, g.Transform.Position), g));
        foreach (var o in generator.SceneObject.GetComponentsInChildren<ObstacleView>())
        {
            var (point, lane) = Locate(course, o.Transform.Position);
            result.Add(new Placed("obstacle", point, lane, o));
        }
        foreach (var root in World.Current.Roots)
            if (root.GetComponent<EnemyCrowd>() is { } crowd && !root.IsDestroyed)
            {
                int point = (int)crowd.progess;
                Assert.True(System.Numerics.Vector3.Distance(course.GetPointAt(point, 0).position, crowd.Transform.Position) < 1e-3f);
                result.Add(new Placed("crowd", point, 0f, crowd));
            }
        return result;
    }

    private static float Lane(CourseData course, int point, System.Numerics.Vector3 at)
    {
        for (float lane = -3f; lane <= 3f; lane += 0.5f)
            if (System.Numerics.Vector3.Distance(course.GetPointAt(point, lane).position, at with { Y = course.GetPointAt(point, lane).position.Y }) < 1e-3f) return lane;
        return float.NaN;   // a moving gate swings
    }

    private static (int Point, float Lane) Locate(CourseData course, System.Numerics.Vector3 at)
    {
        for (int p = 0; p < course.count; p++)
            for (int lane = -3; lane <= 3; lane++)
            {
                var spot = course.GetPointAt(p, lane).position;
                if (System.Numerics.Vector3.Distance(spot, at with { Y = spot.Y }) < 1e-3f) return (p, lane);
            }
        throw new Xunit.Sdk.XunitException($"nothing of the course stands at {at}");
    }

    [Fact]
    public void Every_stage_opens_with_two_pairs_then_spaced_events_the_first_three_positive_and_a_quiet_end()
    {
        int centred = 0;
        for (int seed = 1; seed <= 3; seed++)
            for (int stageNumber = 1; stageNumber <= 10; stageNumber++)
            {
                using var host = new HeadlessHost(content: GameContent.Register, seed: seed * 100 + stageNumber);
                var stage = Build(stageNumber);
                host.Frame();
                var course = stage.courseView!.courseData!;
                int n = course.count;
                var generator = stage.obstacleGeneratorView!;
                var things = Things(stage);
                string where = $"stage {stageNumber}, seed {seed}";

                var events = new List<int>(generator.Events);
                events.Sort();
                Assert.Equal(21, events[0]);
                for (int i = 1; i < events.Count; i++) Assert.InRange(events[i] - events[i - 1], 7, 9);
                Assert.True(events[^1] <= n - 11, where);
                Assert.All(generator.ExtraObstacles, p => Assert.Contains(p + 4, events));
                Assert.All(things, t => Assert.True(t.Point < n - 10, $"{where}: {t.Kind} at {t.Point} of {n}"));

                // the opening pairs: add/add at 5 and add/multiply at 13, at ±1.5
                foreach (var (point, types) in new[] { (5, "Add Add"), (13, "Add Mul") })
                {
                    var pair = things.FindAll(t => t.Point == point);
                    Assert.Equal(2, pair.Count);
                    Assert.Equal(0f, pair[0].Lane + pair[1].Lane);
                    Assert.Equal(1.5f, Math.Abs(pair[0].Lane));
                    var names = new List<string> { ((GateView)pair[0].Thing).data!.gateType.ToString(), ((GateView)pair[1].Thing).data!.gateType.ToString() };
                    names.Sort(StringComparer.Ordinal);
                    Assert.Equal(types, string.Join(' ', names));
                }

                // every event carries one thing: a pair, a moving gate, an obstacle or a crowd
                for (int i = 0; i < generator.Events.Count; i++)
                {
                    int e = generator.Events[i];
                    var here = things.FindAll(t => t.Point == e);
                    bool pair = here.Count == 2 && here.TrueForAll(t => t.Kind == "gate");
                    Assert.True(pair || here.Count == 1, $"{where}: {here.Count} things at event {e}");
                    if (i < 3)
                    {
                        // the first three of the shuffled order are positive gates: the first of a pair, or the moving one
                        Assert.True(here.Exists(t => t.Thing is GateView g && g.data!.gateType is OperatorType.Add or OperatorType.Mul), $"{where}: event {e}");
                        Assert.True(here.TrueForAll(t => t.Thing is GateView), $"{where}: event {e}");
                    }
                }
                Assert.Equal(0, generator.positiveCount);

                foreach (var t in things)
                    if (t.Thing is ObstacleView o)
                    {
                        Assert.True(events.Contains(t.Point) || generator.ExtraObstacles.Contains(t.Point), $"{where}: obstacle at {t.Point}");
                        if (o.alwaysCenter) { Assert.Equal(0f, t.Lane); centred++; }
                    }

                // the scenery of the layout replaced the sea bed's stand-ins
                Assert.Empty(stage.courseView.SceneObject.GetComponent<SeaBed>()!.StandIns);
                Assert.True(generator.SceneObject.Transform.ChildCount > things.Count, where);
            }
        Assert.True(centred > 0, "no mirror was laid out in 30 stages");
    }

    /// <summary>Every global draw at its low end: a value of 0, an integer at its minimum.</summary>
    private sealed class LowestDraws : IRandomSource
    {
        public uint NextUInt() => 0;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_seeded_draws_space_the_events_and_pick_and_place_the_scenery_and_the_shuffle_orders_the_events(int stageNumber)
    {
        using var host = new HeadlessHost(content: GameContent.Register);
        int n = Math.Clamp(5 * stageNumber + 50, 80, 100);
        var course = new CourseGenerator().Generate(stageNumber, n, 2);
        var generator = ObstacleGeneratorView.Create(null);
        var kinds = new HashSet<string>();
        foreach (var d in generator.decorPref) kinds.Add(d.Name);
        // scenery on every point, always to the right, at the start of its point and unturned
        GlobalRandom.SetSource(new LowestDraws());
        generator.Generate(stageNumber, course);
        var props = new List<Transform>();
        for (int i = 0; i < generator.Transform.ChildCount; i++)
            if (kinds.Contains(generator.Transform.GetChild(i).Name)) props.Add(generator.Transform.GetChild(i));

        // the seeded generator as the first pass reads it: a gap at each event, then the kind and the distance of
        // the point's scenery
        var seeded = new Random(stageNumber);
        var events = new List<int>();
        int countdown = 17, k = 0;
        for (int pos = 5; pos < n; pos++)
        {
            if (pos < n - 10 && --countdown == 0)
            {
                countdown = seeded.Next(7, 10);
                events.Add(pos);
            }
            int kind = seeded.Next(0, generator.decorPref.Count);
            int distance = seeded.Next(5, 10);
            Assert.True(k < props.Count, $"no scenery at point {pos}");
            var prop = props[k++];
            Assert.Equal(generator.decorPref[kind].Name, prop.Name);
            var spot = course.GetPointAt(pos, distance).position - 0.1f * Vector3.UnitY;
            Assert.True(Vector3.Distance(spot, prop.Position) < 1e-3f, $"point {pos}: the {prop.Name} stands at {prop.Position}, not {distance} to the right at {spot}");
        }
        Assert.Equal(props.Count, k);
        var sorted = new List<int>(generator.Events);
        sorted.Sort();
        Assert.Equal(events, sorted);
        // the shuffle walks down the list, each draw 0 swapping the element with the first: the order turns one left
        var shuffled = new List<int>(events);
        shuffled.Add(shuffled[0]);
        shuffled.RemoveAt(0);
        Assert.Equal(shuffled, generator.Events);
    }

    [Fact]
    public void The_shuffled_events_take_other_orders_in_other_plays_beyond_the_first_three()
    {
        var orders = new HashSet<string>();
        var tails = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var host = new HeadlessHost(content: GameContent.Register, seed: seed);
            var generator = ObstacleGeneratorView.Create(null);
            generator.Generate(3, new CourseGenerator().Generate(3, 80, 2));
            var order = new List<int>(generator.Events);
            var sorted = new List<int>(order);
            sorted.Sort();
            Assert.NotEqual(sorted, order);
            orders.Add(string.Join(' ', order));
            tails.Add(string.Join(' ', order.GetRange(3, order.Count - 3)));
        }
        Assert.Equal(6, orders.Count);
        Assert.True(tails.Count >= 5, $"after the first three, only these orders: {string.Join(" / ", tails)}");
    }

    [Fact]
    public void Two_plays_of_a_stage_share_the_course_but_not_the_whole_layout()
    {
        using var host = new HeadlessHost(content: GameContent.Register, seed: 9);
        var layouts = new List<string>();
        var courses = new List<string>();
        for (int play = 0; play < 3; play++)
        {
            var stage = Build(4);
            host.Frame();
            var things = Things(stage);
            things.Sort((a, b) => a.Point != b.Point ? a.Point.CompareTo(b.Point) : string.CompareOrdinal(a.Kind, b.Kind));
            layouts.Add(string.Join(";", things.ConvertAll(t => t.Kind + "@" + t.Point)));
            var course = stage.courseView!.courseData!;
            var points = new List<string>();
            for (int p = 0; p < course.count; p++) points.Add(course.GetPointAt(p, 0).position.ToString());
            courses.Add(string.Join(";", points));
            Hazards.Clear(stage);
            stage.Dispose();
            host.Frame();
        }
        Assert.Single(new HashSet<string>(courses));
        Assert.True(new HashSet<string>(layouts).Count > 1, "three plays laid the stage out alike");
    }
}

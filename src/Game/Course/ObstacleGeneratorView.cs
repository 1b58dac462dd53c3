using System.Numerics;
using Project.Game.Enemy;
using Project.Game.Sea;
using Shoal.Engine;
using Torvel.Core;
using Torvel.Core.Helper;

namespace Project.Game.Course;

/// <summary>
/// Lays out a fresh course: the two opening gate pairs, a row of events every 7 to 9 points (gate pairs, moving
/// gates, obstacles, enemy crowds; the first three a positive gate), extra obstacles shortly before some events and
/// scenery beside the course. While the stage runs it draws each gate's number as the school comes near.
/// The layout mixes a generator seeded with the stage number with the global one, so its structure is fixed but
/// its details differ from play to play.
/// </summary>
public sealed class ObstacleGeneratorView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Course/ObstacleGeneratorView";
    /// <summary>A gate's number is drawn once the school is less than this many points before it.</summary>
    public const float DrawDistance = 7f;
    /// <summary>Points at the end of the course that get no event.</summary>
    public const int QuietEnd = 10;

    [Serialized] public List<ObstacleView> obstaclePrefs = new();
    /// <summary>Gates whose number has not been drawn yet, in order of creation.</summary>
    public readonly List<GateView> gateViews = new();
    [Serialized] public List<SceneObject> decorPref = new();
    /// <summary>Events still to be made positive gates; used up by <see cref="Generate"/>.</summary>
    public int positiveCount = 3;
    public CourseData? courseData;

    // the plan of the last Generate, in the order it was carried out
    private readonly List<int> _events = new();
    private readonly List<int> _extraObstacles = new();

    /// <summary>The event points of the last layout, in the shuffled order they were filled.</summary>
    public IReadOnlyList<int> Events => _events;
    /// <summary>The points 4 before some events that got an extra obstacle (or, rarely, a crowd).</summary>
    public IReadOnlyList<int> ExtraObstacles => _extraObstacles;

    public static ObstacleGeneratorView Create(Transform? parent)
    {
        var template = Templates.Load<ObstacleGeneratorView>(TemplatePath);
        return Instantiate(template, parent);
    }

    /// <summary>Lays out the whole course, once per stage; the draws from both generators come in a fixed order.</summary>
    public void Generate(int seed, CourseData data)
    {
        courseData = data;
        TakeOverScenery();
        var random = new Random(seed);
        _events.Clear();
        _extraObstacles.Clear();
        int n = data.count;
        int countdown = 17;
        for (int pos = 5; pos < n; pos++)
        {
            if (pos < n - QuietEnd && --countdown == 0)
            {
                countdown = random.Next(7, 10);
                _events.Add(pos);
                if (GlobalRandom.Value < 0.4f) _extraObstacles.Add(pos - 4);
            }
            if (GlobalRandom.Value < 0.3f)
            {
                int index = random.Next(0, decorPref.Count);
                int distance = random.Next(5, 10);
                float lane = GlobalRandom.Value < 0.5f ? distance : -distance;
                AddDecor(data, pos, index, lane);
            }
        }
        _events.Shuffle();

        CreateDoubleManually(data, 5, OperatorType.Add, OperatorType.Add);
        CreateDoubleManually(data, 13, OperatorType.Add, OperatorType.Mul);
        foreach (int pos in _events)
        {
            double r = random.NextDouble();
            if (positiveCount >= 1)
            {
                bool pair = GlobalRandom.Value < 0.75f;
                var type = GateDataMaster.RandomTypePositive(true);
                if (pair) CreateDouble(data, pos, type);
                else CreateMoving(data, pos, type);
                positiveCount--;
                continue;
            }
            float c = (float)r;
            if (c < 0.2f)
            {
                int index = random.Next(0, obstaclePrefs.Count);
                AddObstacle(data, pos, index, random.Next(-3, 4));
            }
            else if (c < 0.5f) AddCrowd(data, pos);
            else if (c < 0.8f) CreateDouble(data, pos, OperatorType.None);
            else CreateMoving(data, pos, OperatorType.None);
        }
        foreach (int p in _extraObstacles)
        {
            if (GlobalRandom.Value < 0.99f)
            {
                int index = random.Next(0, obstaclePrefs.Count);
                AddObstacle(data, p, index, random.Next(-3, 4));
            }
            else AddCrowd(data, p);
        }
    }

    /// <summary>Draws the number of every gate the school is now less than <see cref="DrawDistance"/> points before.</summary>
    public void CheckProgress(float progress, int fishCount)
    {
        int kept = 0;
        for (int i = 0; i < gateViews.Count; i++)
        {
            var gate = gateViews[i];
            if (progress > gate.position - DrawDistance) gate.ReAdjustValue(fishCount);
            else gateViews[kept++] = gate;
        }
        if (kept < gateViews.Count) gateViews.RemoveRange(kept, gateViews.Count - kept);
    }

    // the sea bed stands placeholders beside the course until a layout places the scenery itself
    private void TakeOverScenery()
    {
        var bed = Transform.Parent?.SceneObject.GetComponent<SeaBed>();
        if (bed is null) return;
        bed.standInSpacing = 0f;
        bed.RemoveStandInScenery();
    }

    private void AddObstacle(CourseData data, int pos, int obstacleIndex, int obstacleLane)
    {
        if (obstaclePrefs.Count == 0)
            throw new InvalidOperationException($"The layout '{Name}' has no obstacle templates: list at least one in obstaclePrefs of {TemplatePath}.");
        var template = obstaclePrefs[obstacleIndex];
        float lane = template.alwaysCenter ? 0f : obstacleLane;
        var obstacle = Instantiate(template, Transform);
        var point = data.GetPointAt(pos, lane);
        obstacle.Transform.Position = point.position;
        obstacle.Transform.EulerAngles = new Vector3(0f, point.orientation, 0f);
        obstacle.OnPlaced();
    }

    private void AddDecor(CourseData data, int pos, int index, float lane)
    {
        if (decorPref.Count == 0)
            throw new InvalidOperationException($"The layout '{Name}' has no scenery templates: list at least one in decorPref of {TemplatePath}.");
        // a draw of exactly 1 on the last point would ask for a progress past the course
        float f = Math.Min(GlobalRandom.Value, 0.999f);
        var position = data.GetPointAt(pos + f, lane).position - 0.1f * Vector3.UnitY;
        int a = GlobalRandom.Range(0, 180);
        var decor = Instantiate(decorPref[index], Transform);
        decor.Transform.Position = position;
        decor.Transform.EulerAngles = new Vector3(0f, data.GetPointAt(pos, 0f).orientation + a, 0f);
    }

    /// <summary>An enemy crowd at the centre of point <paramref name="pos"/>, facing the oncoming school.</summary>
    private void AddCrowd(CourseData data, int pos)
    {
        var crowd = EnemyCrowd.Create(null);
        crowd.AddTo(SceneObject);
        crowd.progess = pos;
        var point = data.GetPointAt(pos, 0f);
        crowd.Transform.Position = point.position;
        crowd.Transform.EulerAngles = new Vector3(0f, point.orientation + 180f, 0f);
        crowd.OnPlaced();
    }

    /// <summary>A pair side by side at lanes ±1.5 of point <paramref name="pos"/>, the second of any definition.</summary>
    private void CreateDouble(CourseData data, int pos, OperatorType nextPart) => CreateDoubleManually(data, pos, nextPart, OperatorType.None);

    /// <summary>A pair side by side at lanes ±1.5 of point <paramref name="pos"/>; passing either makes the other inert.</summary>
    private void CreateDoubleManually(CourseData data, int pos, OperatorType nextPart, OperatorType partTwo)
    {
        float side = GlobalRandom.Value < 0.5f ? 1.5f : -1.5f;
        var first = GateView.Create(null);
        first.SetData(Definition(nextPart));
        first.Transform.SetParent(Transform, true);
        first.SetPosition(pos, data, side);
        var second = GateView.Create(null);
        Link(first, second);
        second.SetData(Definition(partTwo));
        second.Transform.SetParent(Transform, true);
        second.SetPosition(pos, data, -side);
        gateViews.Add(first);
        gateViews.Add(second);
    }

    /// <summary>A lone gate swinging across the centre at point <paramref name="pos"/>.</summary>
    private void CreateMoving(CourseData data, int pos, OperatorType nextPart)
    {
        var gate = MovingGateView.CreateMoving(null);
        gate.SetPosition(pos, data, 0f);
        gate.SetData(Definition(nextPart));
        gate.Transform.SetParent(Transform, true);
        gateViews.Add(gate);
    }

    private static void Link(GateView first, GateView second)
    {
        second.OnDispose.Subscribe(first.DisableGate).AddTo(first.SceneObject);
        first.OnDispose.Subscribe(second.DisableGate).AddTo(second.SceneObject);
    }

    private static GateData Definition(OperatorType type)
    {
        if (type == OperatorType.None) return GateDataMaster.RandomGates();
        return GateDataMaster.GetByType(type)
               ?? throw new InvalidOperationException($"No {type} gate definition under {GateDataMaster.Folder}; every gate set needs Add and Mul.");
    }
}

using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Course;

/// <summary>Lays out gates and obstacles along the course and draws each gate's number as the school comes near.</summary>
public sealed class ObstacleGeneratorView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Course/ObstacleGeneratorView";
    /// <summary>A gate's number is drawn once the school is less than this many points before it.</summary>
    public const float DrawDistance = 7f;

    /// <summary>Gates whose number has not been drawn yet, in order of creation.</summary>
    public readonly List<GateView> gateViews = new();
    public CourseData? courseData;

    public static ObstacleGeneratorView Create(Transform? parent)
    {
        var template = Templates.Load<ObstacleGeneratorView>(TemplatePath);
        return Instantiate(template, parent);
    }

    public void Generate(int seed, CourseData data)
    {
        _ = seed;
        courseData = data;
        PlaceGatesUntilTheLayoutExists(data);
    }

    /// <summary>
    /// A playable stand-in for the real layout: the two opening pairs, then pairs and moving gates every nine
    /// points, ending ten points before the goal.
    /// </summary>
    private void PlaceGatesUntilTheLayoutExists(CourseData data)
    {
        CreateDoubleManually(data, 5, OperatorType.Add, OperatorType.Add);
        CreateDoubleManually(data, 13, OperatorType.Add, OperatorType.Mul);
        int n = 0;
        for (int pos = 21; pos < data.count - 10; pos += 9, n++)
        {
            var type = n < 2 ? GateDataMaster.RandomTypePositive(true) : OperatorType.None;
            if (n % 3 == 2) CreateMoving(data, pos, type);
            else CreateDouble(data, pos, type);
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

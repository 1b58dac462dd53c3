using System.Reflection;
using Project;
using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Runner;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// The heaviest scene of the game: a school of 249 fish on stage 1's course swum into an enemy crowd of 30 and held
/// in battle by it. Every fish has an enemy to go for, the crowd keeps its rings, and the two sides' colliders touch.
/// </summary>
internal static class CrowdFight
{
    public const int SchoolSize = 249;
    public const int CrowdSize = 30;
    private const int CrowdAt = 12;

    private static readonly FieldInfo EnemyCooldown =
        typeof(EnemyFish).GetField("attackCooldown", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("EnemyFish has no attackCooldown field to hold the fight with.");

    /// <summary>Builds the scene and runs until the crowd holds the school; throws if it never does.</summary>
    public static (HeadlessHost Host, RunnerView School, EnemyCrowd Crowd) Engage(bool newNeighbourLists)
    {
        var host = new HeadlessHost(content: GameContent.Register, seed: 1);
        EffectManager.Create(null);
        var stage = new SceneObject("stage");
        var school = RunnerView.CreateCurrent(stage.Transform);
        school.SetCourseData(new CourseGenerator().Generate(1, 80, 2), 0f);
        school.PassGate(new GateData { gateType = OperatorType.Add }, SchoolSize - school.fishCount);
        school.freshNeighbourLists = newNeighbourLists;
        school.Progress = CrowdAt - 3;

        var template = Templates.Load<EnemyCrowd>(EnemyCrowd.TemplatePath);
        template.count = CrowdSize;
        var crowd = EnemyCrowd.Create(null);
        var point = school.courseData!.GetPointAt(CrowdAt, 0);
        crowd.Transform.Position = point.position;
        crowd.Transform.EulerAngles = new System.Numerics.Vector3(0f, point.orientation + 180f, 0f);
        crowd.progess = CrowdAt;

        school.StartRun();
        for (int i = 0; i < 600 && school.state != RunnerBase.State.Battle; i++) host.Frame();
        if (school.state != RunnerBase.State.Battle) throw new InvalidOperationException("the crowd never engaged the school");
        return (host, school, crowd);
    }

    /// <summary>
    /// Puts every fish's strike out of reach of time, so the fight goes on frame after frame without a death: the
    /// steady frame of a fight, with its targets, contacts and formation, and nothing made or destroyed.
    /// </summary>
    public static void Hold(RunnerView school, EnemyCrowd crowd)
    {
        foreach (var fish in school.fishes)
        {
            fish.attackSpeed = 1e9f;
            fish.Attack();
        }
        foreach (var enemy in crowd.fishes) EnemyCooldown.SetValue(enemy, 1e9f);
    }
}

using System.Numerics;
using System.Reflection;
using Project;
using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Runner;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// The two heaviest scenes of the game, headless on stage 1's course: 249 fish held in battle by an enemy crowd of
/// 30, and 200 fish fighting the boss. Each is built in our form or in the reference form (<see cref="ReferenceSchool"/>,
/// <see cref="ReferenceCrowd"/>) from the same seed, and can be held: every strike and bite put out of reach of time,
/// so the fight goes on frame after frame without a death, a kill or a made object.
/// </summary>
internal sealed class HeavyFight : IDisposable
{
    public const int CrowdSchoolSize = 249;
    public const int CrowdSize = 30;
    public const int BossSchoolSize = 200;
    private const int CrowdAt = 12;
    private const float Never = 1e9f;

    private static readonly FieldInfo EnemyCooldown =
        typeof(EnemyFish).GetField("attackCooldown", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("EnemyFish has no attackCooldown field to hold the fight with.");

    private HeavyFight(HeadlessHost host, RunnerView school)
    {
        Host = host;
        School = school;
    }

    public HeadlessHost Host { get; }
    public RunnerView School { get; }
    public EnemyCrowd? Crowd { get; private set; }
    public BossView? Boss { get; private set; }
    /// <summary>Called after every frame (the form check records the fish there).</summary>
    public Action<HeavyFight>? AfterFrame { get; set; }

    public void Frame()
    {
        Host.Frame();
        AfterFrame?.Invoke(this);
    }

    /// <summary>The school swum into the crowd until it holds the school in battle; throws if it never does.</summary>
    public static HeavyFight CrowdFight(bool reference, bool held, Action<HeavyFight>? afterFrame = null)
    {
        var fight = Start(reference, CrowdSchoolSize, CrowdAt - 3, afterFrame);
        var school = fight.School;
        var template = Templates.Load<EnemyCrowd>(EnemyCrowd.TemplatePath);
        template.count = CrowdSize;
        var crowd = EnemyCrowd.Create(null);
        if (reference) ReferenceCrowd.Install(crowd);
        var point = school.courseData!.GetPointAt(CrowdAt, 0);
        crowd.Transform.Position = point.position;
        crowd.Transform.EulerAngles = new Vector3(0f, point.orientation + 180f, 0f);
        crowd.progess = CrowdAt;
        fight.Crowd = crowd;

        school.StartRun();
        for (int i = 0; i < 600 && school.state != RunnerBase.State.Battle; i++) fight.Frame();
        if (school.state != RunnerBase.State.Battle) throw new InvalidOperationException("the crowd never engaged the school");
        if (held)
        {
            HoldSchool(school);
            foreach (var enemy in crowd.fishes) EnemyCooldown.SetValue(enemy, Never);
        }
        return fight;
    }

    /// <summary>The school stopped 4 units before the boss, as at the goal, and set on it.</summary>
    public static HeavyFight BossFight(bool reference, bool held, Action<HeavyFight>? afterFrame = null)
    {
        var fight = Start(reference, BossSchoolSize, 10, afterFrame);
        var school = fight.School;
        var template = Templates.Load<BossView>(BossView.TemplatePath);
        if (held)
        {
            template.attackSpeed = Never;
            template.maxHP = Never;
        }
        var boss = BossView.Create(null);
        var node = school.Transform;
        boss.Transform.Position = node.Position + 4f * node.Forward + new Vector3(0, 1, 0);
        boss.Transform.EulerAngles = new Vector3(0f, node.EulerAngles.Y + 180f, 0f);
        fight.Boss = boss;

        school.StartRun();
        fight.Frame();
        if (held) HoldSchool(school);
        school.BossAttack(boss);
        boss.AttackMode(school);
        return fight;
    }

    private static HeavyFight Start(bool reference, int fish, float progress, Action<HeavyFight>? afterFrame)
    {
        // headless as the command line plays: without the tail beats and bobs nobody sees
        var host = new HeadlessHost(content: GameContent.Register, seed: 1, skipEyeOnlyWork: true);
        EffectManager.Create(null);
        var stage = new SceneObject("stage");
        var school = RunnerView.CreateCurrent(stage.Transform);
        if (reference) ReferenceSchool.Install(school);
        school.SetCourseData(new CourseGenerator().Generate(1, 80, 2), 0f);
        school.PassGate(new GateData { gateType = OperatorType.Add }, fish - school.fishCount);
        school.Progress = progress;
        return new HeavyFight(host, school) { AfterFrame = afterFrame };
    }

    private static void HoldSchool(RunnerView school)
    {
        foreach (var fish in school.fishes)
        {
            fish.attackSpeed = Never;
            fish.Attack();
        }
    }

    /// <summary>
    /// Takes every collider out of the physics step. In a held fight no contact changes anything (every strike is
    /// out of reach of time and the crowd is engaged already), so what is left is the game's own frame work.
    /// </summary>
    public void WithoutPhysics()
    {
        foreach (var root in Host.World.Roots) Disable(root.Transform);
        Host.Frame();

        static void Disable(Transform t)
        {
            foreach (var c in t.SceneObject.GetComponents<Collider>()) c.Enabled = false;
            for (int i = 0; i < t.ChildCount; i++) Disable(t.GetChild(i));
        }
    }

    public void Dispose() => Host.Dispose();
}

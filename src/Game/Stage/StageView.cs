/*
 * Runs a stage as a chain of subscriptions. SetContext must follow Create, because it fills the
 * fields that the later handlers take as present. The first drag reaches ChangeLane, which starts
 * the runner; its ReachGoal leads to Result and the boss fight, and the boss's OnDie to
 * WinGimmick. The runner's own OnDie leads to FailGame instead, whose screen is handed Restart.
 * The saved stage number ties runs together: a win raises it, and Restart reads it to build the
 * next stage.
 */
using System.Globalization;
using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Runner;
using Project.Screens.FailUI;
using Project.Screens.WinUI;
using R3;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>
/// One stage: builds camera rig, course, school, steering and layout from the stage number, starts the run on
/// the first drag, turns to the boss at the goal, and ends in a win or a failure. Everything it creates is
/// bound to its scene object and goes with it.
/// </summary>
public sealed class StageView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Stage/StageView";

    public readonly SimpleSubject GameStart = new();
    public CameraView? cameraView;
    public CourseView? courseView;
    public RunnerView? runner;
    public ControllerView? controllerView;
    public ObstacleGeneratorView? obstacleGeneratorView;
    public BossView? boss;
    /// <summary>
    /// Lane limit on either side of the middle: 3 allows -3 to 3.
    /// </summary>
    public int maxLane = 3;
    /// <summary>
    /// The index in this list decides a follower's place in the rows, see CheckFollower.
    /// </summary>
    public List<FollowerView> followers = new();
    private bool isFailed;

    public static StageView Create(Transform? parent)
    {
        var template = Templates.Load<StageView>(TemplatePath);
        return Instantiate(template, parent);
    }

    public void SetContext(StageContext context)
    {
        var node = SceneObject;
        cameraView = CameraView.Create(null);
        cameraView.AddTo(node);
        courseView = CourseView.Create(Transform);
        courseView.AddTo(node);
        runner = RunnerView.CreateCurrent(Transform);
        runner.AddTo(node);
        controllerView = ControllerView.Create();
        controllerView.AddTo(node);
        Project.Screens.InGame.RunHud.RunHudView.Create(this, context.stage).AddTo(node);
        obstacleGeneratorView = ObstacleGeneratorView.Create(courseView.Transform);
        obstacleGeneratorView.AddTo(node);

        // the goal event fires inside CreateCourse and does not replay: subscribe first
        courseView.OnCreateGoal.Subscribe(OnGoalCreated).AddTo(node);
        // Five longer per stage between the limits: stages up to 6 give 80, stage 7 gives 85,
        // stage 10 and later give 100.
        int length = Math.Clamp(context.stage * 5 + 50, 80, 100);
        courseView.CreateCourse(context.stage, length);
        var courseData = courseView.courseData!;
        obstacleGeneratorView.Generate(context.stage, courseData);
        runner.SetCourseData(courseData, runner.Transform.LocalPosition.X);
        runner.ReachGoal.Subscribe(Result).AddTo(node);
        cameraView.SetTarget(runner.Transform);
        // Needs no AddTo: the controller disposes Drag when it is destroyed.
        controllerView.Drag.Subscribe(ChangeLane);
        Analytics.ProgressionStart(DataManager<LocalData>.Data.stage.ToString(CultureInfo.InvariantCulture));
    }

    private void OnGoalCreated()
    {
        boss = BossView.Create(null);
        boss.AddTo(SceneObject);
        var t = boss.Transform;
        t.Position = courseView!.lastPosition;
        t.EulerAngles = courseView.lastDirection + new System.Numerics.Vector3(0, 180, 0);
        // Forward already includes the half turn above, so stepping back along it moves the boss 4
        // units onward in the course's heading. Setting the rotation later would move it the other
        // way.
        t.Position -= 4 * t.Forward;
        t.Position += new System.Numerics.Vector3(0, 1, 0);
    }

    protected override void Update()
    {
        if (Alive(runner) && obstacleGeneratorView is not null)
            obstacleGeneratorView.CheckProgress(runner.Progress, runner.fishCount);
    }

    private void ChangeLane(float x)
    {
        var r = runner!;
        if (!r.IsStarted && r.state == RunnerBase.State.Wait)
        {
            r.StartRun();
            GameStart.OnNext();
            // Subscribed only once the run starts, so a death reported earlier opens no fail
            // screen.
            r.OnDie.Subscribe(FailGame).AddTo(SceneObject);
        }
        // The drag that starts the run steers too. 100 reference pixels shift the lane by 0.7.
        float lane = Math.Clamp(r.lane + x * 0.007f, -maxLane, maxLane);
        r.IncreaseLane(lane);
    }

    /// <summary>Grows or shrinks the follower group to <paramref name="point"/> and lays it out in rows of five.</summary>
    public void CheckFollower(int point)
    {
        var r = runner!;
        while (followers.Count < point)
        {
            var f = FollowerView.CreateRandom();
            f.AddTo(SceneObject);
            f.courseData = r.courseData;
            f.lane = r.lane;
            f.runner = r;
            f.StartRun();
            followers.Add(f);
        }
        while (followers.Count > point)
        {
            // Taken from the end so the others keep their index; it is only deactivated and stays
            // bound to the stage.
            var last = followers[^1];
            last.SceneObject.SetActive(false);
            followers.RemoveAt(followers.Count - 1);
        }
        int n = followers.Count;
        int full = n / 5;
        for (int k = 0; k < n; k++)
        {
            int row = k / 5;
            // Full rows use columns -2 to 2; a partial last row is centred on its own count. With
            // 7 followers, the last two get -0.5 and 0.5, so offsetX is -0.375 and 0.375.
            float column = row == full ? k % 5 - 0.5f * ((n - 1) % 5) : k % 5 - 2;
            followers[k].offsetX = 0.75f * column;
            // Even indices sit a quarter unit further back, which staggers each row.
            followers[k].offsetZ = -0.5f * (row + (k % 2 == 0 ? 0.5f : 0f));
        }
    }

    private void Result(bool isReachGoal)
    {
        if (!isReachGoal) return;
        Analytics.ProgressionComplete(DataManager<LocalData>.Data.stage.ToString(CultureInfo.InvariantCulture));
        // Subscribed before the fight starts, so the boss's death cannot be missed.
        boss!.OnDie.Subscribe(WinGimmick).AddTo(SceneObject);
        cameraView!.BossCam();
        runner!.BossAttack(boss);
        boss.AttackMode(runner);
    }

    /// <summary>Opens the fail screen, once per stage however often the death of the school is reported.</summary>
    public void FailGame()
    {
        if (isFailed) return;
        isFailed = true;
        var fail = FailUIView.Create();
        fail.AddTo(SceneObject);
        fail.SetRestartAction(Restart);
    }

    private void WinGimmick()
    {
        var r = runner!;
        r.Win();
        cameraView!.StopCopyRotation();
        var win = (WinUIView)WinUIFactory.Instantiate(new WinUIContext(r.Stats));
        win.AddTo(SceneObject);
        // Raised only after Result has logged the completion, which therefore carries the number
        // just played.
        DataManager<LocalData>.Data.stage += 1;
        DataManager<LocalData>.Save();
        // Binds the stage to the win screen as well, so closing that screen takes the stage with
        // it.
        this.AddTo(win.SceneObject);
        if (Alive(EffectManager.Instance))
            EffectManager.Instance.CreateConfettiEffect(r.Transform.Position).Transform.SetParent(Transform, true);
    }

    public void Restart()
    {
        Dispose();
        // After a failure the saved number is unchanged and the same stage returns; after a win it
        // is the next one.
        StageFactory.Instantiate(new StageContext(DataManager<LocalData>.Data.stage));
    }
}

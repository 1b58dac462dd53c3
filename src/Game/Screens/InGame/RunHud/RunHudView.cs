using System.Globalization;
using Project.Game.Runner;
using Project.Game.Stage;
using R3;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Screens.InGame.RunHud;

/// <summary>
/// The top of the screen while the school runs: the stage number and a bar of how far along the course it is, on a
/// dark backing. Hidden until the run starts and again once the goal is reached (the boss fight has its own numbers)
/// or the school is lost.
/// </summary>
public sealed class RunHudView : AbstractView
{
    public const string TemplatePath = "Prefabs/Screens/InGame/RunHud";

    [Serialized] public Text? stageText;
    [Serialized] public Image? progressFill;
    [Serialized] public CanvasGroup? group;

    private RunnerBase? _runner;

    /// <summary>Opens the HUD for <paramref name="stage"/> showing <paramref name="stageNumber"/>; bind it to the stage.</summary>
    public static RunHudView Create(StageView stage, int stageNumber)
    {
        var view = ScreenLoader.Load<RunHudView>(TemplatePath, 3);
        view.Bind(stage, stageNumber);
        return view;
    }

    private void Bind(StageView stage, int stageNumber)
    {
        _runner = stage.runner;
        if (stageText is not null) stageText.Value = "STAGE " + stageNumber.ToString(CultureInfo.InvariantCulture);
        Show(false);
        stage.GameStart.Subscribe(() => Show(true)).AddTo(SceneObject);
        _runner?.ReachGoal.Subscribe(reached => { if (reached) Show(false); }).AddTo(SceneObject);
        // a lost school opens the fail screen: its dimming shows the stage without the running HUD
        if (_runner is RunnerView school) school.OnDie.Subscribe(() => Show(false)).AddTo(SceneObject);
        Update();
    }

    /// <summary>True while the HUD is on screen.</summary>
    public bool IsShown => group is null || group.Alpha > 0f;

    /// <summary>The bar's fill: progress over the course's last point, 0 at the start and 1 at the goal.</summary>
    public float Fill => progressFill?.FillAmount ?? 0f;

    private void Show(bool shown)
    {
        if (group is not null) group.Alpha = shown ? 1f : 0f;
    }

    protected override void Update()
    {
        if (progressFill is null || !Alive(_runner) || _runner.courseData is not { } course) return;
        float last = Math.Max(1, course.count - 1);
        progressFill.FillAmount = Math.Clamp(_runner.Progress / last, 0f, 1f);
    }
}

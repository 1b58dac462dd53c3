using System.Diagnostics;
using System.Globalization;
using Project.Game.Runner;
using Project.Game.Stage;
using Project;
using Shoal.Engine;

namespace Shoal.App;

/// <summary>
/// Watches the stages being played and prints one line for each that ends: its number, won or failed, the game
/// seconds from its build to its end, and the fish that reached the boss. It also counts the live scene objects
/// that are not the running stage's (effects on their way out aside), on the second frame of every run: a stage that leaves anything behind makes
/// that count grow. After <see cref="StageLimit"/> ended stages it asks the world to quit.
/// </summary>
public sealed class StageLog : Behaviour
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private StageView? _stage;
    private int _stageNumber;
    private double _builtAt;
    private int _fishAtBoss = -1;
    private int _runFrames;
    private bool _ended;

    /// <summary>Ends the run after this many ended stages; null plays on.</summary>
    public int? StageLimit { get; set; }
    public TextWriter Output { get; set; } = Console.Out;

    public int Ended { get; private set; }
    public int Won { get; private set; }
    /// <summary>Live objects outside the stage at the start of the first run, then the lowest and highest seen since.</summary>
    public int FirstOutside { get; private set; } = -1;
    public int MinOutside { get; private set; } = int.MaxValue;
    public int MaxOutside { get; private set; } = int.MinValue;
    public double GameSeconds => Time.Elapsed;
    public double RealSeconds => _clock.Elapsed.TotalSeconds;

    public static StageLog Create(int? stageLimit)
    {
        var log = new SceneObject("StageLog").AddComponent<StageLog>();
        log.StageLimit = stageLimit;
        return log;
    }

    protected override void LateUpdate()
    {
        var stage = AutoPlayer.LiveStage();
        if (!ReferenceEquals(stage, _stage))
        {
            _stage = stage;
            _stageNumber = stage is null ? 0 : DataManager<LocalData>.Data.stage;
            _builtAt = Time.Elapsed;
            _fishAtBoss = -1;
            _runFrames = 0;
            _ended = false;
        }
        if (stage?.runner is not { } runner || !Alive(runner) || _ended) return;
        if (_fishAtBoss < 0 && runner.ReachGoal.Value) _fishAtBoss = runner.fishCount;
        if (runner.state == RunnerBase.State.Running && ++_runFrames == 2) CountOutside(stage);
        bool won = runner.state == RunnerBase.State.Win, failed = runner.state == RunnerBase.State.Die;
        if (!won && !failed) return;
        _ended = true;
        Ended++;
        if (won) Won++;
        Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stage {_stageNumber}: {(won ? "won" : "failed")} in {Time.Elapsed - _builtAt:F1} s, {(_fishAtBoss < 0 ? "no" : _fishAtBoss.ToString(CultureInfo.InvariantCulture))} fish at the boss"));
        if (StageLimit is int limit && Ended >= limit) SceneObject.World.RequestQuit();
    }

    /// <summary>One line: stages, wins, game and real time, the real-time factor, and the live object counts.</summary>
    public string Summary()
    {
        var ci = CultureInfo.InvariantCulture;
        string objects = FirstOutside < 0 ? "none counted"
            : string.Create(ci, $"{FirstOutside} at the first, {MinOutside} to {MaxOutside} over all");
        return string.Create(ci,
            $"{Ended} stages ended ({Won} won, {Ended - Won} failed) in {GameSeconds:F1} game seconds and {RealSeconds:F1} real seconds: {GameSeconds / Math.Max(RealSeconds, 1e-9):F1}x real time; live objects outside the stage at each run's start: {objects}");
    }

    private void CountOutside(StageView stage)
    {
        int outside = 0;
        var roots = SceneObject.World.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsDestroyed || roots[i] == stage.SceneObject) continue;
            // an effect that destroys itself when done (a puff, a splash) is on its way out, not left behind
            if (roots[i].GetComponent<ParticleEffect>() is { Loop: false, StopAction: ParticleStopAction.Destroy }) continue;
            outside += Count(roots[i].Transform);
        }
        if (FirstOutside < 0) FirstOutside = outside;
        MinOutside = Math.Min(MinOutside, outside);
        MaxOutside = Math.Max(MaxOutside, outside);
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}

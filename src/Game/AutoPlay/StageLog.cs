using System.Diagnostics;
using System.Globalization;
using Project.Game.Runner;
using Project.Game.Stage;
using Project;
using Shoal.Engine;

namespace Project.AutoPlay;

/// <summary>
/// Watches the stages being played and prints one line for each that ends: its number, won or failed, the game
/// seconds from its build to its end, and the fish that reached the boss. It also counts, on the second frame of
/// every run from the second stage on, the live scene objects under the roots that were there before the stage was built (effects on their
/// way out aside): what the stages before left behind makes that count grow. After <see cref="StageLimit"/> ended
/// stages it asks the world to quit.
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
    private int _stagesSeen;
    // the roots as the last frame left them, and as they were before the running stage was built
    private List<SceneObject> _lastRoots = new();
    private List<SceneObject> _rootsBefore = new();
    // the world's roots version when _lastRoots was copied; -1: copy again
    private int _lastRootsVersion = -1;

    /// <summary>Ends the run after this many ended stages; null plays on.</summary>
    public int? StageLimit { get; set; }
    public TextWriter Output { get; set; } = Console.Out;

    public int Ended { get; private set; }
    public int Won { get; private set; }
    /// <summary>Live objects left from before the stage at the second stage's run, then the lowest and highest seen since.</summary>
    public int FirstLeftOver { get; private set; } = -1;
    public int MinLeftOver { get; private set; } = int.MaxValue;
    public int MaxLeftOver { get; private set; } = int.MinValue;
    public double GameSeconds => Time.Elapsed;
    public double RealSeconds => _clock.Elapsed.TotalSeconds;

    public static StageLog Create(int? stageLimit)
    {
        var log = new SceneObject("StageLog").AddComponent<StageLog>();
        log.KeepRoots();
        log.StageLimit = stageLimit;
        return log;
    }

    protected override void LateUpdate()
    {
        var stage = AutoPlayer.LiveStage();
        if (!ReferenceEquals(stage, _stage))
        {
            (_rootsBefore, _lastRoots) = (_lastRoots, _rootsBefore);
            _lastRootsVersion = -1;
            _stage = stage;
            _stageNumber = stage is null ? 0 : DataManager<LocalData>.Data.stage;
            _builtAt = Time.Elapsed;
            _fishAtBoss = -1;
            _runFrames = 0;
            _ended = false;
            if (stage is not null) _stagesSeen++;
        }
        KeepRoots();
        if (stage?.runner is not { } runner || !Alive(runner) || _ended) return;
        if (_fishAtBoss < 0 && runner.ReachGoal.Value) _fishAtBoss = runner.fishCount;
        // the start-up makes a few lasting objects in the frame that builds the first stage: count from the second on
        if (runner.state == RunnerBase.State.Running && ++_runFrames == 2 && _stagesSeen > 1) CountLeftOver();
        bool won = runner.state == RunnerBase.State.Win;
        bool failed = runner.state == RunnerBase.State.Die;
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
        string objects = FirstLeftOver < 0 ? "none counted"
            : string.Create(ci, $"{FirstLeftOver} at the second stage, {MinLeftOver} to {MaxLeftOver} over all");
        return string.Create(ci,
            $"{Ended} stages ended ({Won} won, {Ended - Won} failed) in {GameSeconds:F1} game seconds and {RealSeconds:F1} real seconds: {GameSeconds / Math.Max(RealSeconds, 1e-9):F1}x real time; live objects left from before each stage at its run's start: {objects}");
    }

    /// <summary>The roots as this frame's look left them.</summary>
    internal IReadOnlyList<SceneObject> KeptRoots => _lastRoots;

    private void KeepRoots()
    {
        var world = SceneObject.World;
        // no root has joined or left since the last copy: it holds these roots already
        if (_lastRootsVersion == world.RootsVersion) return;
        _lastRootsVersion = world.RootsVersion;
        _lastRoots.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) _lastRoots.Add(roots[i]);
    }

    private void CountLeftOver()
    {
        int left = 0;
        foreach (var root in _rootsBefore)
        {
            if (root.IsDestroyed) continue;
            // an effect that destroys itself when done (a puff, a splash) is on its way out, not left behind
            if (root.GetComponent<ParticleEffect>() is { Loop: false, StopAction: ParticleStopAction.Destroy }) continue;
            left += Count(root.Transform);
        }
        if (FirstLeftOver < 0) FirstLeftOver = left;
        MinLeftOver = Math.Min(MinLeftOver, left);
        MaxLeftOver = Math.Max(MaxLeftOver, left);
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}

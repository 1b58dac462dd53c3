using BenchmarkDotNet.Attributes;

namespace Shoal.Bench;

/// <summary>
/// One physics step of a scene in our engine and in the peer (Jitter2), side by side. Each op places the moving
/// bodies for the next frame of their loop and steps; the MoveOnly ops are the placing alone, so a step costs
/// Step minus MoveOnly. Set-up runs two full loops in both and fails unless they find the same pairs every frame.
/// </summary>
[MemoryDiagnoser]
public abstract class PhysicsStepBench
{
    private const float BorderlineGap = 1e-4f;

    private ShoalPhysicsRig _shoal = null!;
    private JitterPhysicsRig _jitter = null!;

    private protected abstract PhysicsSceneData BuildScene();
    private protected virtual bool FishIgnoreFishRule => false;

    [GlobalSetup]
    public void Setup()
    {
        var scene = BuildScene();
        _shoal = new ShoalPhysicsRig(scene, FishIgnoreFishRule);
        _jitter = new JitterPhysicsRig(scene, FishIgnoreFishRule);
        var ours = new List<(int, int)>();
        var theirs = new List<(int, int)>();
        var differ = new HashSet<(int, int)>();
        long pairs = 0, fishPairs = 0, borderline = 0;
        for (int frame = 0; frame < 2 * scene.Period; frame++)
        {
            ShoalStep();
            JitterStep();
            _shoal.CopyPairs(ours);
            _jitter.CopyPairs(theirs);
            differ.Clear();
            differ.UnionWith(ours);
            differ.SymmetricExceptWith(theirs);
            foreach (var (a, b) in differ)
            {
                // the two narrow phases may part on surfaces touching to within float rounding, nowhere else
                float gap = _shoal.Gap(a, b);
                if (!(MathF.Abs(gap) <= BorderlineGap))
                    throw new InvalidOperationException($"Frame {frame}: pair ({a}, {b}) found by {(ours.Contains((a, b)) ? "us" : "the peer")} only, "
                                                        + $"its surfaces {gap} apart.");
                borderline++;
            }
            pairs += ours.Count;
            foreach (var (a, b) in ours)
                if (scene.Bodies[a].Fish && scene.Bodies[b].Fish) fishPairs++;
        }
        Console.WriteLine($"// {scene.Bodies.Count} colliders, {pairs / (2.0 * scene.Period):F0} pairs a step "
                          + $"({100.0 * fishPairs / Math.Max(1, pairs):F0}% fish against fish); the same pairs in both engines over "
                          + $"{2 * scene.Period} frames but {borderline} touching to within {BorderlineGap}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _shoal.Dispose();
        _jitter.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void ShoalMoveOnly() => _shoal.Move();

    [Benchmark]
    public void ShoalStep()
    {
        _shoal.Move();
        _shoal.Step();
    }

    [Benchmark]
    public void JitterMoveOnly() => _jitter.Move();

    [Benchmark]
    public void JitterStep()
    {
        _jitter.Move();
        _jitter.Step();
    }

}

/// <summary>The field: 600 colliders, 500 of them kinematic spheres wandering over 40 × 40.</summary>
public class FieldStepBench : PhysicsStepBench
{
    private protected override PhysicsSceneData BuildScene() => PhysicsSceneData.Field();
}

/// <summary>The crowd fight: 250 fish packed in a disc, enemies on rings, a gate pair, boxes; with and without fish ignoring fish.</summary>
public class PackedStepBench : PhysicsStepBench
{
    [Params(false, true)]
    public bool FishIgnoreFish { get; set; }

    private protected override PhysicsSceneData BuildScene() => PhysicsSceneData.Packed();
    private protected override bool FishIgnoreFishRule => FishIgnoreFish;
}

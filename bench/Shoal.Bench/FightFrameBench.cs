using BenchmarkDotNet.Attributes;
using Project.Game.Runner;

namespace Shoal.Bench;

/// <summary>
/// One steady headless frame of a held fight (nobody dies, nothing is made), in the reference form (the baseline)
/// and in ours. Both are measured without the physics step, which in a held fight changes nothing: what is left is
/// the game's frame work (the boids loop, every fish's move, the formations, the updates). <see cref="FrameWithPhysics"/>
/// is our whole frame with the step, so the step costs its difference from <see cref="Frame"/>. Every set-up first
/// plays the scene in both forms, held and in a real fight, and fails unless every fish lands on the same bits.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public abstract class FightFrameBench
{
    private const int CheckedFrames = 150;
    private const int SettleFrames = 120;

    private HeavyFight _fight = null!;

    private protected abstract string Scene { get; }
    private protected abstract HeavyFight Build(bool reference, bool held, Action<HeavyFight>? afterFrame);

    [GlobalSetup(Target = nameof(ReferenceFrame))]
    public void SetupReference() => Setup(reference: true, physics: false);

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupOurs() => Setup(reference: false, physics: false);

    [GlobalSetup(Target = nameof(FrameWithPhysics))]
    public void SetupOursWithPhysics() => Setup(reference: false, physics: true);

    private void Setup(bool reference, bool physics)
    {
        int held = FormCheck.Same(Scene + ", held", (r, after) => Build(r, held: true, after), CheckedFrames);
        int real = FormCheck.Same(Scene + ", fought out", (r, after) => Build(r, held: false, after), CheckedFrames);
        Console.WriteLine($"// {Scene}: every fish in the same place in both forms over {held} held and {real} fought frames");

        _fight = Build(reference, held: true, null);
        var school = _fight.School;
        int fish = school.fishCount;
        int enemies = _fight.Crowd?.fishes.Count ?? 0;
        for (int i = 0; i < SettleFrames; i++) _fight.Frame();   // every fish has reached its target
        if (!physics) _fight.WithoutPhysics();
        if (school.fishCount != fish || (_fight.Crowd?.fishes.Count ?? 0) != enemies || school.state != RunnerBase.State.Battle)
            throw new InvalidOperationException($"the held fight changed: {school.fishCount} fish, {_fight.Crowd?.fishes.Count} enemies, {school.state}");
    }

    [GlobalCleanup]
    public void Cleanup() => _fight.Dispose();

    [Benchmark(Baseline = true)]
    public void ReferenceFrame() => _fight.Host.Frame();

    [Benchmark]
    public void Frame() => _fight.Host.Frame();

    [Benchmark]
    public void FrameWithPhysics() => _fight.Host.Frame();
}

/// <summary>249 fish held in battle by an enemy crowd of 30: every fish has an enemy to go for, the crowd keeps its rings.</summary>
public class CrowdFightHeavyFrameBench : FightFrameBench
{
    private protected override string Scene => "crowd fight";
    private protected override HeavyFight Build(bool reference, bool held, Action<HeavyFight>? afterFrame)
        => HeavyFight.CrowdFight(reference, held, afterFrame);
}

/// <summary>200 fish fighting the boss: every fish goes for the boss, those in reach hold and strike.</summary>
public class BossFightHeavyFrameBench : FightFrameBench
{
    private protected override string Scene => "boss fight";
    private protected override HeavyFight Build(bool reference, bool held, Action<HeavyFight>? afterFrame)
        => HeavyFight.BossFight(reference, held, afterFrame);
}

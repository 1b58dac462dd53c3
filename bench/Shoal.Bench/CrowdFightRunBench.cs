using BenchmarkDotNet.Attributes;

namespace Shoal.Bench;

/// <summary>
/// The first frames of a real fight of 249 fish against a crowd of 30, per frame, from a fresh engagement each
/// time: the frames in which fish kill and die (deaths, splashes, destruction) and the crowd empties. What the
/// deaths make and destroy is allocated here; <see cref="CrowdFightHeavyFrameBench"/> is the same fight's steady
/// frame. With <see cref="Reference"/> the school and the crowd run in the reference form.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CrowdFightRunBench
{
    private const int Frames = 20;

    private HeavyFight _fight = null!;

    [Params(false, true)]
    public bool Reference;

    [IterationSetup]
    public void Engage() => _fight = HeavyFight.CrowdFight(Reference, held: false);

    [IterationCleanup]
    public void End()
    {
        if (_fight.Crowd!.fishes.Count == HeavyFight.CrowdSize) throw new InvalidOperationException("nobody died in the fight");
        _fight.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FightFrame()
    {
        for (int i = 0; i < Frames; i++) _fight.Host.Frame();
    }
}

using BenchmarkDotNet.Attributes;
using Project.Game.Enemy;
using Project.Game.Runner;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// The first frames of a real fight of 249 fish against a crowd of 30, per frame, from a fresh engagement each
/// time: the frames in which fish kill and die (deaths, splashes, destruction) and the crowd empties. What the
/// deaths make and destroy is allocated here; <see cref="CrowdFightBench"/> is the same fight's steady frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class CrowdFightRunBench
{
    private const int Frames = 20;

    private HeadlessHost _host = null!;
    private RunnerView _school = null!;
    private EnemyCrowd _crowd = null!;

    [Params(false, true)]
    public bool NewNeighbourLists;

    [IterationSetup]
    public void Engage() => (_host, _school, _crowd) = CrowdFight.Engage(NewNeighbourLists);

    [IterationCleanup]
    public void End()
    {
        if (_crowd.fishes.Count == CrowdFight.CrowdSize) throw new InvalidOperationException("nobody died in the fight");
        _host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FightFrame()
    {
        for (int i = 0; i < Frames; i++) _host.Frame();
    }
}

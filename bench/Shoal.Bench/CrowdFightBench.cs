using BenchmarkDotNet.Attributes;
using Project.Game.Enemy;
using Project.Game.Runner;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// One whole headless frame of 249 fish fighting an enemy crowd of 30, held so that nobody dies (the fight's steady
/// frame): physics with the two sides' contacts, the crowd's rings, the boids loop with every fish's target, every
/// fish's move. With <see cref="NewNeighbourLists"/> the loop makes a new neighbour list per fish and frame, as the
/// rule reads: the baseline.
/// </summary>
[MemoryDiagnoser]
public class CrowdFightBench
{
    private HeadlessHost _host = null!;
    private RunnerView _school = null!;
    private EnemyCrowd _crowd = null!;

    [Params(false, true)]
    public bool NewNeighbourLists;

    [GlobalSetup]
    public void Setup()
    {
        (_host, _school, _crowd) = CrowdFight.Engage(NewNeighbourLists);
        CrowdFight.Hold(_school, _crowd);
        for (int i = 0; i < 120; i++) _host.Frame();   // every fish has reached its enemy and every contact is made
        if (_school.fishCount != CrowdFight.SchoolSize || _crowd.fishes.Count != CrowdFight.CrowdSize || _school.state != RunnerBase.State.Battle)
            throw new InvalidOperationException($"the held fight changed: {_school.fishCount} against {_crowd.fishes.Count}, {_school.state}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void HeldFightFrame() => _host.Frame();
}

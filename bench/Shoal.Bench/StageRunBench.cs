using BenchmarkDotNet.Attributes;
using Project;
using Project.Game.Course;
using Project.Game.Stage;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// A whole run of stage 1 from the first drag to the goal, per frame: a fresh stage for every run, the same weaving
/// drag as <see cref="StageFrameBench"/>, so the school passes real gates, grows and shrinks on the way. What a
/// gate creates (fish) is allocated here; the steady frame in between allocates nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class StageRunBench
{
    private const int Frames = 900;   // 15 s of play: the goal of an 80-point course is at about 16.5 s

    private HeadlessHost _host = null!;

    [IterationSetup]
    public void NewStage()
    {
        _host = new HeadlessHost(content: GameContent.Register, seed: 1);
        EffectManager.Create(null);
        StageFactory.Instantiate(new StageContext(1));
        WeavingDrag.Press(_host);
    }

    [IterationCleanup]
    public void EndStage() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WholeRunFrame()
    {
        for (int frame = 0; frame < Frames; frame++) WeavingDrag.Frame(_host, frame);
    }
}

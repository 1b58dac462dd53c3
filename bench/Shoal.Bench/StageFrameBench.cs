using BenchmarkDotNet.Attributes;
using Project;
using Project.Game.Course;
using Project.Game.Runner;
using Project.Game.Stage;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// The game's own steady frame: stage 1 built by <see cref="StageFactory"/> with the game's content, the school
/// running and steered by a drag that weaves from side to side (one drag event a frame), headless. The run is put
/// back near the start before the goal, so after the first lap its gates are spent and the school keeps its size:
/// the frame the allocation test holds to 0 bytes. <see cref="StageRunBench"/> measures a whole first run.
/// <see cref="InstantiateRunner"/> is the copy of the current character's runner template (and its removal).
/// </summary>
[MemoryDiagnoser]
public class StageFrameBench
{
    private HeadlessHost _host = null!;
    private StageView _stage = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(content: GameContent.Register, seed: 1);
        EffectManager.Create(null);
        _stage = (StageView)StageFactory.Instantiate(new StageContext(1));
        WeavingDrag.Press(_host);
        for (int i = 0; i < 120; i++) RunningStageFrame();
        if (_stage.runner!.state != RunnerBase.State.Running)
            throw new InvalidOperationException($"the school should be running, not {_stage.runner.state}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RunningStageFrame()
    {
        var runner = _stage.runner!;
        // keep the run going for as many frames as the measurement wants: back to the start before the goal
        if (runner.Progress > runner.courseData!.count - 10) runner.Progress = 2f;
        WeavingDrag.Frame(_host, _frame++);
    }

    [Benchmark]
    public void InstantiateRunner()
    {
        var runner = RunnerView.CreateCurrent(_stage.Transform);
        EngineObject.DestroyImmediate(runner.SceneObject);
    }
}

using BenchmarkDotNet.Attributes;
using Project;
using Project.Game.Course;
using Project.Game.Stage;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// Building a stage (stages 2 to 9 in turn) and the frame that starts it, then taking it down again: what the
/// player waits for between two stages, in a world that draws and in one that skips what only the eye sees.
/// </summary>
[MemoryDiagnoser]
public class StageBuildBench
{
    private HeadlessHost _host = null!;
    private int _next;

    [Params(false, true)]
    public bool SkipEyeOnlyWork { get; set; }

    [GlobalSetup]
    public void Start()
    {
        _host = new HeadlessHost(content: GameContent.Register, seed: 1, skipEyeOnlyWork: SkipEyeOnlyWork);
        EffectManager.Create(null);
        for (int i = 0; i < 8; i++) BuildAndStart();   // every stage's templates built once
    }

    [GlobalCleanup]
    public void End() => _host.Dispose();

    [Benchmark]
    public void BuildAndStart()
    {
        var view = (StageView)StageFactory.Instantiate(new StageContext(2 + _next++ % 8));
        _host.Frame();
        EngineObject.Destroy(view.SceneObject);
        _host.Frame();
    }
}

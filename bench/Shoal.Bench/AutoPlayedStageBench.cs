using BenchmarkDotNet.Attributes;
using Project.AutoPlay;

namespace Shoal.Bench;

/// <summary>
/// The whole of stage 1 as the game plays it headless, per frame: the start-up, the title, the autoplayer's run
/// through the gates and around the obstacles, the boss fight and the win screen, 1,200 frames of 1/60 s (20 game
/// seconds) from a fresh start each time. The real-time factor is (1/60 s) over the time per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class AutoPlayedStageBench
{
    private const int Frames = 1200;

    private AutoPlayedGame _game = null!;

    [IterationSetup]
    public void Start()
    {
        _game = new AutoPlayedGame(seed: 1);
        _game.Log.Output = TextWriter.Null;
    }

    [IterationCleanup]
    public void End()
    {
        if (_game.Log.Ended < 1) throw new InvalidOperationException("stage 1 did not end in 20 game seconds");
        _game.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StageFrame()
    {
        for (int i = 0; i < Frames; i++) _game.Frame();
    }
}

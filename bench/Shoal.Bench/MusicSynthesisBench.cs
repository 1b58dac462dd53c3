using BenchmarkDotNet.Attributes;
using Project;

namespace Shoal.Bench;

/// <summary>
/// What making each music loop costs, paid once per run and only where a sound device can play it: the
/// ambience when the title first plays it, the boss theme a moment later.
/// </summary>
[MemoryDiagnoser]
public class MusicSynthesisBench
{
    [Benchmark]
    public float[] Ambient() => MusicContent.Ambient();

    [Benchmark]
    public float[] Boss() => MusicContent.Boss();
}

using BenchmarkDotNet.Running;
using Shoal.Bench;

// --check plays the heavy scenes in both forms and stops at the first fish that differs, without measuring
if (args is ["--check"])
{
    foreach (var (scene, build) in new (string, Func<bool, bool, Action<HeavyFight>?, HeavyFight>)[]
             { ("crowd fight", HeavyFight.CrowdFight), ("boss fight", HeavyFight.BossFight) })
        foreach (bool held in new[] { true, false })
        {
            int frames = FormCheck.Same(scene, (r, after) => build(r, held, after), 300);
            Console.WriteLine($"{scene}{(held ? ", held" : ", fought out")}: the same in both forms over {frames} frames");
        }
    return;
}
// --hotspots: where a held fight's frame goes, part by part, in both forms
if (args is ["--hotspots"])
{
    HotSpots.Print("crowd fight", HeavyFight.CrowdFight);
    HotSpots.Print("boss fight", HeavyFight.BossFight);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

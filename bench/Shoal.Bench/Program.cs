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
// --machine [seconds]: the machine's own speed over time, apart from the game (see MachineProbe)
if (args is ["--machine"] or ["--machine", _])
{
    double seconds = 10;
    if (args.Length > 1 && !(double.TryParse(args[1], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out seconds) && seconds > 0 && seconds < 3600))
    {
        Console.Error.WriteLine($"--machine takes a number of seconds under an hour, not '{args[1]}'");
        Environment.ExitCode = 2;
        return;
    }
    MachineProbe.Print(seconds);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

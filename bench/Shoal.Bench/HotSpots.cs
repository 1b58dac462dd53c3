using System.Diagnostics;
using Project.Game.Runner;

namespace Shoal.Bench;

/// <summary>
/// Where a held fight's frame goes, in both forms, in one run: the median frame; the boids pass and the formation
/// timed where they run; the fish's own updates (cooldown and animation) and the physics step as the difference
/// they make to the median frame when taken out. A stopwatch over single frames: rougher than the benchmarks.
/// </summary>
internal static class HotSpots
{
    private const int Frames = 3000;

    public static void Print(string scene, Func<bool, bool, Action<HeavyFight>?, HeavyFight> build)
    {
        foreach (bool reference in new[] { true, false })
        {
            using var fight = build(reference, true, null);
            for (int i = 0; i < 120; i++) fight.Frame();
            var school = fight.School;
            var crowd = fight.Crowd;

            var pass = new List<double>();
            var formation = new List<double>();
            var passForm = school.passStandIn;
            school.passStandIn = (s, j) =>
            {
                long t0 = Stopwatch.GetTimestamp();
                if (passForm is null) s.Boids.Pass(j);
                else passForm(s, j);
                pass.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            };
            if (crowd is not null)
            {
                var form = crowd.formationStandIn;
                crowd.formationStandIn = c =>
                {
                    long t0 = Stopwatch.GetTimestamp();
                    if (form is null) c.Form();
                    else form(c);
                    formation.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                };
            }
            double whole = Median(fight);
            // the reference's own split, in a run of its own: the stopwatch costs time of its own
            ReferenceSchool.Timed = reference;
            Array.Clear(ReferenceSchool.Ticks);
            Median(fight);
            ReferenceSchool.Timed = false;
            double perFrame = 1e6 / Stopwatch.Frequency / (Frames + 200);
            string split = reference
                ? $" (of which neighbour search {ReferenceSchool.Ticks[0] * perFrame:F1}, rules and targets {ReferenceSchool.Ticks[1] * perFrame:F1}, full fish steps {ReferenceSchool.Ticks[2] * perFrame:F1}, a frame's mean)"
                : "";
            foreach (var fish in school.fishes) fish.Enabled = false;
            double withoutFishUpdates = Median(fight);
            foreach (var fish in school.fishes) fish.Enabled = true;
            fight.WithoutPhysics();
            double withoutPhysics = Median(fight);
            Console.WriteLine($"{scene}, {(reference ? "reference form" : "ours")}: frame {whole:F1} µs; boids pass {Median(pass):F1}{split}, "
                              + $"formation {Median(formation):F1}, fish updates {whole - withoutFishUpdates:F1}, physics step {whole - withoutPhysics:F1}; "
                              + $"frame without physics {withoutPhysics:F1}");
        }
    }

    private static double Median(HeavyFight fight)
    {
        var times = new List<double>(Frames);
        for (int i = 0; i < 200; i++) fight.Host.Frame();
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            fight.Host.Frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        return Median(times);
    }

    private static double Median(List<double> times)
    {
        if (times.Count == 0) return 0;
        times.Sort();
        return times[times.Count / 2];
    }
}

using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Project;
using Shoal.Engine;

namespace Shoal.StoreFuzz;

/// <summary>
/// Feeds damaged settings files to the store and the game's record loading in this process, and a share of them
/// to the real game headless. An escape is an exception out of the store or out of a record's first read; a
/// hang is a case that takes longer than <see cref="HangSeconds"/>; a file kept aside must hold the bytes that
/// were found. Through the game, exit code 1 or a stack trace on standard error is a failure.
/// Usage: StoreFuzz [--files N] [--game N] [--seed S] [--shoal PATH/Shoal.dll]
/// </summary>
public static class Program
{
    private const int HangSeconds = 10;
    // a damaged file may still hold a readable record of another stage: any stage that ended counts
    private static readonly System.Text.RegularExpressions.Regex StageLine = new(@"^stage \d+: (won|failed) ", System.Text.RegularExpressions.RegexOptions.Multiline);
    // a world per file with records costs a few flushes to disk more than the store alone
    private const int RecordShare = 10;

    public static int Main(string[] args)
    {
        int files = 100_000, game = 0, seed = Environment.TickCount;
        string? shoal = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--files": files = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--game": game = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--shoal": shoal = args[i + 1]; break;
                default: Console.Error.WriteLine($"Unknown option '{args[i]}'."); return 2;
            }
        }
        var root = Directory.CreateTempSubdirectory("shoal-storefuzz-").FullName;
        try
        {
            int failed = InProcess(files, seed, root);
            if (game > 0) failed += ThroughTheGame(game, seed, root, shoal ?? DefaultShoal());
            return failed == 0 ? 0 : 1;
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static string DefaultShoal()
    {
        // beside this build: tests/StoreFuzz/bin/CONFIG/net10.0 -> src/App/bin/CONFIG/net10.0
        var here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        var config = new DirectoryInfo(here).Parent!.Name;
        return Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "..", "src", "App", "bin", config, "net10.0", "Shoal.dll"));
    }

    private sealed class Tally
    {
        public int Escapes, Hangs, Lost, KeptAside, RecordsDefaulted, Reported;
    }

    private static int InProcess(int files, int seed, string root)
    {
        // the files are made up front, in order, so that a seed gives the same files however the cases run
        var mutator = new Mutator(seed);
        var cases = new byte[files][];
        var perKind = new int[Mutator.Kinds.Length];
        for (int n = 0; n < files; n++)
        {
            perKind[n % Mutator.Kinds.Length]++;
            cases[n] = mutator.Make(n % Mutator.Kinds.Length);
        }
        var tally = new Tally();
        var clock = Stopwatch.StartNew();
        double recordSeconds = 0;
        var quiet = Console.Error;
        Console.SetError(TextWriter.Null);   // every damaged file says so on standard error
        try
        {
            // the game's records for one file in RecordShare, one world at a time (the records' stores are the current world's)
            for (int n = 0; n < files; n += RecordShare) Case(n, cases[n], records: true, root, tally, quiet);
            recordSeconds = clock.Elapsed.TotalSeconds;
            // the store alone for the rest, several at once: the time goes into flushing files to disk
            Parallel.For(0, files, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n =>
            {
                if (n % RecordShare != 0) Case(n, cases[n], records: false, root, tally, quiet);
            });
        }
        finally { Console.SetError(quiet); }

        var kinds = string.Join(", ", Mutator.Kinds.Select((k, i) => $"{perKind[i]} {k}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"store fuzz: {files} files ({kinds}); {tally.Escapes} escapes, {tally.Hangs} hangs, {tally.Lost} other faults; " +
            $"{tally.KeptAside} files kept aside, {tally.RecordsDefaulted} with a value or record kept aside; {clock.Elapsed.TotalSeconds:F1} s ({recordSeconds:F1} s of them with the records), seed {seed}"));
        return tally.Escapes + tally.Hangs + tally.Lost;
    }

    private static void Case(int n, byte[] bytes, bool records, string root, Tally tally, TextWriter report)
    {
        var kind = Mutator.Kinds[n % Mutator.Kinds.Length];
        var dir = Path.Combine(root, "f" + n.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));   // damage at rest, not a write in progress
        string? problem = null;
        bool kept = false, defaulted = false;
        var work = Task.Factory.StartNew(() =>
        {
            try
            {
                if (records)
                {
                    using var world = new World(new WorldOptions { DataDirectory = dir });
                    Debug.WriteToStandardError = false;
                    DataManager<LocalData>.StartRealMode();
                    DataManager<PlayerData>.StartRealMode();
                    var local = DataManager<LocalData>.Data;
                    _ = DataManager<PlayerData>.Data;
                    if (local.stage < 1 || local.stage > RecordChecks.MaxStage) problem = $"stage {local.stage} was let through";
                    defaulted = world.Settings.KeptAside.Count > (world.Settings.KeptAsidePath is null ? 0 : 1);
                    kept = world.Settings.KeptAsidePath is not null;
                    if (kept && !File.ReadAllBytes(world.Settings.KeptAsidePath!).AsSpan().SequenceEqual(bytes)) problem = "the file kept aside is not the file found";
                }
                else
                {
                    var store = new SettingsStore(path);
                    kept = store.KeptAsidePath is not null;
                    defaulted = store.KeptAside.Count > (kept ? 1 : 0);
                    if (kept && !File.ReadAllBytes(store.KeptAsidePath!).AsSpan().SequenceEqual(bytes)) problem = "the file kept aside is not the file found";
                    // a write after a damaged start, for some of them (each write is flushed to disk)
                    if (n % 8 == 1 && !store.SetString("fuzz", "written")) problem = "the store could not be written after opening";
                }
            }
            catch (Exception ex)
            {
                problem = "escaped: " + ex.GetType().Name + ": " + ex.Message;
            }
        }, TaskCreationOptions.LongRunning);
        if (!work.Wait(TimeSpan.FromSeconds(HangSeconds)))
        {
            Interlocked.Increment(ref tally.Hangs);
            lock (tally) report.WriteLine($"file {n} ({kind}): hung over {HangSeconds} s; its bytes: {Convert.ToBase64String(bytes)}");
            return;   // the stuck case keeps its folder
        }
        if (problem is not null)
        {
            Interlocked.Increment(ref problem.StartsWith("escaped", StringComparison.Ordinal) ? ref tally.Escapes : ref tally.Lost);
            if (Interlocked.Increment(ref tally.Reported) <= 10)
                lock (tally) report.WriteLine($"file {n} ({kind}): {problem}; its bytes: {Convert.ToBase64String(bytes)}");
        }
        if (kept) Interlocked.Increment(ref tally.KeptAside);
        if (defaulted) Interlocked.Increment(ref tally.RecordsDefaulted);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The real game on a share of the files: never exit code 1, never a stack trace.</summary>
    private static int ThroughTheGame(int runs, int seed, string root, string shoal)
    {
        if (!File.Exists(shoal))
        {
            Console.Error.WriteLine($"store fuzz: the game is not built at {shoal}.");
            return 1;
        }
        var mutator = new Mutator(seed ^ 0x5EED);
        var cases = new List<(int Kind, byte[] Bytes)>();
        for (int n = 0; n < runs; n++) cases.Add((n % Mutator.Kinds.Length, mutator.Make(n % Mutator.Kinds.Length)));
        var codes = new SortedDictionary<int, int>();
        int traces = 0, bad = 0;
        var clock = Stopwatch.StartNew();
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, n =>
        {
            var dir = Path.Combine(root, "g" + n.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), cases[n].Bytes);
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { shoal, "--headless", "--stages", "1" }) info.ArgumentList.Add(a);
            info.Environment[DataFolder.EnvironmentVariable] = dir;
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            int code = p.WaitForExit(120_000) ? p.ExitCode : -1;
            if (code == -1) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            bool trace = err.Result.Contains("   at ", StringComparison.Ordinal) || err.Result.Contains("Unhandled exception", StringComparison.Ordinal);
            lock (codes)
            {
                codes[code] = codes.GetValueOrDefault(code) + 1;
                if (trace) traces++;
                if (code is 1 or -1 || trace || !StageLine.IsMatch(output.Result))
                {
                    bad++;
                    if (bad <= 5) Console.Error.WriteLine($"game run {n} ({Mutator.Kinds[cases[n].Kind]}): exit {code}; {err.Result.Trim().Split('\n')[^1]}; bytes {Convert.ToBase64String(cases[n].Bytes)}");
                }
            }
        });
        var exits = string.Join(", ", codes.Select(kv => $"{kv.Value} exit {(kv.Key == -1 ? "hung" : kv.Key.ToString(CultureInfo.InvariantCulture))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"store fuzz through the game: {runs} headless runs of one stage ({exits}); {traces} with a stack trace, {bad} failed; {clock.Elapsed.TotalSeconds:F1} s"));
        return bad;
    }
}

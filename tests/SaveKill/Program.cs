/*
 * Runs itself as two processes. Drive starts a child on one temporary folder, lets it save for a
 * random time, kills it and has Check read the file it left; the next child goes on from the same
 * folder. The child reports only through its output, where the last 'begin' and 'done' lines tell
 * Drive which stage values the file may hold. The parent exits with 0 when no check failed and
 * with 1 otherwise.
 */
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using Project;
using Shoal.Engine;

namespace Shoal.SaveKill;

/// <summary>
/// Kills a process that saves progress in a loop, at random moments, and checks after each kill that the save
/// file parses and holds either the last value saved or the one being saved. "child DIR" is the saving process.
/// </summary>
public static class Program
{
    private const string PaddingKey = "padding";
    // a large neighbour in the same file makes every write long enough for kills to land inside it
    private static readonly string Padding = new('p', 256 * 1024);

    public static int Main(string[] args)
    {
        if (args is ["child", var dir]) return Child(dir);
        int kills = 20, seed = Environment.TickCount;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--kills") kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        return Drive(kills, seed);
    }

    /// <summary>Saves stage N+1, N+2, ... forever, saying "begin N" before each save and "done N" after it.</summary>
    private static int Child(string dir)
    {
        // The lock comes before the world that uses the folder. The reason for a refusal goes to
        // standard error, which Drive quotes when no line ever arrives.
        using var folderLock = DataFolderLock.Acquire(dir);
        if (!folderLock.Held)
        {
            Console.Error.WriteLine(folderLock.Problem);
            return 2;
        }
        using var world = new World(new WorldOptions { DataDirectory = dir });
        Debug.WriteToStandardError = false;
        // Written only when the folder's file lacks it, so normally by the first child. It must be
        // there before the loop, since Check reports a file without it as torn.
        if (world.Settings.GetString(PaddingKey) != Padding) world.Settings.SetString(PaddingKey, Padding);
        DataManager<LocalData>.StartRealMode();
        var data = DataManager<LocalData>.Data;
        var output = Console.Out;
        while (true)
        {
            data.stage++;
            // Flushed before the save starts, so that the parent knows of a value before the file
            // can hold it. A kill after Save but before 'done' leaves the new value on disk with
            // only 'begin' reported, which Drive accepts.
            output.WriteLine("begin " + data.stage.ToString(CultureInfo.InvariantCulture));
            output.Flush();
            DataManager<LocalData>.Save();
            output.WriteLine("done " + data.stage.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    private static int Drive(int kills, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("shoal-savekill-").FullName;
        // The seed repeats the waits but not the exact kill points, which also depend on the
        // child's speed.
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        int stored = 1, midWrite = 0, inFlightKept = 0, saves = 0, failures = 0;
        try
        {
            for (int k = 1; k <= kills; k++)
            {
                var lines = new List<string>();
                using var child = StartChild(dir, lines);
                // kill once the loop runs, not while the runtime starts
                if (!SpinWait.SpinUntil(() => { lock (lines) return lines.Count > 0; }, 10_000))
                    return Fail($"kill {k}: the child never began saving ({child.StandardError.ReadToEnd().Trim()})");
                Thread.Sleep(random.Next(5, 250));
                child.Kill();
                // Without a time limit this also waits until the redirected output is read to its
                // end, so the child's last lines are in the list before it is examined.
                child.WaitForExit();

                string? begun = null, done = null;
                lock (lines)
                {
                    foreach (var line in lines)
                    {
                        if (line.StartsWith("begin ", StringComparison.Ordinal)) begun = line[6..];
                        else if (line.StartsWith("done ", StringComparison.Ordinal)) { done = line[5..]; saves++; }
                    }
                }
                // After 'begin 8', 'done 8', 'begin 9' the old value is 8 and the one in flight 9,
                // and either passes. After 'done 9' both are 9 and only 9 passes. With no 'done'
                // from this child, the old value is the stage found by the last good check.
                int old = done is null ? stored : int.Parse(done, CultureInfo.InvariantCulture);
                int inFlight = begun is null ? old : int.Parse(begun, CultureInfo.InvariantCulture);
                if (inFlight != old) midWrite++;

                var problem = Check(dir, out int found);
                if (problem is null && found != old && found != inFlight)
                    problem = $"holds stage {found}, neither the old {old} nor the in-flight {inFlight}";
                if (problem is not null)
                {
                    Console.Error.WriteLine($"kill {k}: {problem}");
                    failures++;
                    continue;
                }
                // Counts kills where the new value had reached the file though 'done' was never
                // seen; the second test leaves out kills between two saves.
                if (found == inFlight && inFlight != old) inFlightKept++;
                stored = found;
            }
        }
        finally { Directory.Delete(dir, recursive: true); }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save kill test: {kills} kills ({midWrite} between 'begin' and 'done', {inFlightKept} of them kept the in-flight value), " +
            $"{saves} completed saves, {failures} bad files, {clock.Elapsed.TotalSeconds:F1} s, seed {seed}"));
        return failures == 0 ? 0 : 1;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }

    /// <summary>
    /// Output lines arrive on another thread, so the list is locked on both sides. Standard error
    /// is read only when the child never begins, so a child that wrote much there would block on a
    /// full pipe.
    /// </summary>
    private static Process StartChild(string dir, List<string> lines)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        // run as "dotnet SaveKill.dll": the child needs the assembly path again
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        info.ArgumentList.Add("child");
        info.ArgumentList.Add(dir);
        var child = new Process { StartInfo = info };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        return child;
    }

    /// <summary>Null when the file reads whole, with the stored stage; otherwise what is wrong.</summary>
    private static string? Check(string dir, out int stage)
    {
        stage = 0;
        // This world gets a subfolder of its own, so its settings are not the file under test,
        // which is opened by path below.
        using var world = new World(new WorldOptions { DataDirectory = Path.Combine(dir, "reader") });
        Debug.WriteToStandardError = false;
        var store = new SettingsStore(Path.Combine(dir, SettingsStore.FileName));
        if (store.KeptAsidePath is not null) return "the file did not parse and was kept aside";
        if (store.GetString(PaddingKey) != Padding) return "the padding beside the record is torn";
        if (!store.HasKey("Project.LocalData")) return "the record is missing";
        var json = EncryptUtils.Decrypt(store.GetString("Project.LocalData"));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        stage = doc.RootElement.GetProperty("stage").GetInt32();
        return null;
    }
}

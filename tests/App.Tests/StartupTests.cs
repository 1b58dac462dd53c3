/*
 * Sets up one fault per case on disk or in the environment, calls the App's Main inside the test
 * process, and expects exit code 2 with a single line on standard error. Run points the App at a
 * data folder and captures what it writes. Environment variables and Console.Error belong to the
 * whole process, so Run restores the writer and Dispose clears the variables after each case.
 */
using Project;
using Shoal.Engine;

namespace Shoal.App.Tests;

/// <summary>The App's own start on faults it must refuse before opening anything.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each fault gets an empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-start-").FullName;

    public void Dispose()
    {
        // Setting a variable to null removes it. A bad key left behind would make later starts in
        // this process fail for the wrong reason.
        foreach (var v in new[] { DataFolder.EnvironmentVariable, SaveCrypto.KeyVariable, SaveCrypto.IvVariable, "XDG_DATA_HOME" })
            Environment.SetEnvironmentVariable(v, null);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Runs the App's entry on <paramref name="dataDir"/>; returns its exit code and what it wrote to standard error.</summary>
    private static (int Code, string[] Lines) Run(string? dataDir)
    {
        // Null removes the variable, which sends the App to its per-user data folder.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, dataDir);
        var before = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        int code;
        // one frame at most, should a check let it through to the window
        try { code = Program.Main(["--frames", "1"]); }
        finally { Console.SetError(before); }
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("folder is a file", "is a file, not a folder")]
    [InlineData("folder under a file", "cannot be created")]
    [InlineData("short key", "SHOAL_SAVE_KEY must be 32 bytes (32 ASCII characters) but is 9 bytes long")]
    [InlineData("long IV", "SHOAL_SAVE_IV must be 16 bytes (16 ASCII characters) but is 18 bytes long")]
    [InlineData("second game", "Another Shoal is already running on the data folder")]
    [InlineData("lock is a folder", "shoal.lock is a folder: remove it")]
    [InlineData("folder is a dangling link", "is a dangling link (to ")]
    [InlineData("folder is a link loop", "is a link loop, not a folder")]
    [InlineData("user data folder under a file", "cannot be created: ")]
    [InlineData("settings may not be read", "settings.json cannot be read (Access to the path")]
    public void A_fault_at_start_is_one_line_and_exit_code_2_before_anything_opens(string fault, string line)
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        DataFolderLock? other = null;
        switch (fault)
        {
            case "folder is a file":
                data = Path.Combine(_folder, "plain");
                File.WriteAllText(data, "");
                break;
            case "folder under a file":
                File.WriteAllText(Path.Combine(_folder, "plain"), "");
                data = Path.Combine(_folder, "plain", "data");
                break;
            case "short key":
                Environment.SetEnvironmentVariable(SaveCrypto.KeyVariable, "too short");
                break;
            case "long IV":
                // The limit counts bytes, not characters: 16 ASCII characters plus "é", which
                // takes two bytes in UTF-8, make 17 characters but 18 bytes.
                Environment.SetEnvironmentVariable(SaveCrypto.IvVariable, "fedcba9876543210é");
                break;
            case "second game":
                // The lock is held by this same process until the finally below, so the App has to
                // be refused even by a holder in its own process.
                other = DataFolderLock.Acquire(data);
                Assert.True(other.Held);
                break;
            case "lock is a folder":
                Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));
                break;
            case "folder is a dangling link":
                data = Path.Combine(_folder, "link");
                // The target "gone" is never created, so the link exists while the folder behind
                // it does not.
                File.CreateSymbolicLink(data, Path.Combine(_folder, "gone"));
                break;
            case "folder is a link loop":
                data = Path.Combine(_folder, "loop");
                // Each link points at the other, so following them never arrives at a folder.
                File.CreateSymbolicLink(data, data + ".b");
                File.CreateSymbolicLink(data + ".b", data);
                break;
            case "user data folder under a file":
                // no SHOAL_DATA_DIR: the per-user folder, which sits under a file
                File.WriteAllText(Path.Combine(_folder, "plain"), "");
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder, "plain", "share"));
                // Run gets null and unsets the variable. The checks below that build a path from
                // data belong to other faults, so the null is not used there.
                data = null!;
                break;
            // Where that file does not exist the case returns early and passes without checking
            // anything.
            case "settings may not be read":
                // kernfs refuses to open a file without a read operation for reading, to root too
                if (OperatingSystem.IsWindows() || !File.Exists("/sys/bus/pci/rescan")) return;
                File.CreateSymbolicLink(Path.Combine(data, SettingsStore.FileName), "/sys/bus/pci/rescan");
                break;
        }
        try
        {
            var (code, lines) = Run(data);
            Assert.Equal(2, code);
            Assert.Contains(line, Assert.Single(lines));
            // "too short" is the key set in the short key case: the message may give its length
            // but must not repeat its value.
            Assert.DoesNotContain("too short", lines[0]);
            // No settings file may appear, which shows the key and IV are checked before settings
            // are written.
            if (fault is "short key" or "long IV") Assert.False(File.Exists(Path.Combine(data, SettingsStore.FileName)));
            if (fault is "settings may not be read")
            {
                // The unreadable file has to stay as it was: the link still in place, and no copy
                // set aside under an "unreadable" name.
                Assert.Equal("/sys/bus/pci/rescan", new FileInfo(Path.Combine(data, SettingsStore.FileName)).LinkTarget);
                Assert.Empty(Directory.GetFiles(data, "*.unreadable-*"));
            }
        }
        finally { other?.Dispose(); }
    }
}

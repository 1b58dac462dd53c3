using Project;
using Shoal.App;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.App;

/// <summary>The App's own start on faults it must refuse before opening anything.</summary>
[Collection(RunsAlone.Name)]
public sealed class StartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("shoal-start-").FullName;

    public void Dispose()
    {
        foreach (var v in new[] { DataFolder.EnvironmentVariable, SaveCrypto.KeyVariable, SaveCrypto.IvVariable })
            Environment.SetEnvironmentVariable(v, null);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Runs the App's entry on <paramref name="dataDir"/>; returns its exit code and what it wrote to standard error.</summary>
    private static (int Code, string[] Lines) Run(string dataDir)
    {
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
                Environment.SetEnvironmentVariable(SaveCrypto.IvVariable, "fedcba9876543210é");
                break;
            case "second game":
                other = DataFolderLock.Acquire(data);
                Assert.True(other.Held);
                break;
        }
        try
        {
            var (code, lines) = Run(data);
            Assert.Equal(2, code);
            Assert.Contains(line, Assert.Single(lines));
            Assert.DoesNotContain("too short", lines[0]);
            if (fault is "short key" or "long IV") Assert.False(File.Exists(Path.Combine(data, SettingsStore.FileName)));
        }
        finally { other?.Dispose(); }
    }
}

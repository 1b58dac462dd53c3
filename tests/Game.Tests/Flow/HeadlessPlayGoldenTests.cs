using System.Runtime.CompilerServices;
using Project.AutoPlay;

namespace Shoal.Game.Tests.Flow;

/// <summary>
/// The game played by itself without a window, seed 1, stage after stage, line for line as the release before:
/// a change that alters play (a draw moved, a fish placed a rounding apart) shows here as a changed stage line.
/// The golden file holds the 50 lines of `--headless --stages 50 --seed 1`; the test plays the first
/// <see cref="Stages"/> of them (wins and fails, crowd and boss fights), which keeps it to seconds.
/// </summary>
[StartsFirst(Seconds = 4)]
public sealed class HeadlessPlayGoldenTests
{
    private const int Stages = 20;

    [Fact]
    public void Twenty_headless_stages_with_seed_1_end_as_they_always_have()
    {
        var all = File.ReadAllLines(GoldenPath());
        Assert.Equal(50, all.Length);
        var golden = all[..Stages];
        string data = Path.Combine(Path.GetTempPath(), "shoal-golden-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var output = new StringWriter();
            int code = HeadlessRun.Run(data, seed: 1, stages: golden.Length, frames: null, output);
            Assert.Equal(0, code);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // the last line is the summary, with real time in it
            Assert.Equal(golden.Length + 1, lines.Length);
            for (int i = 0; i < golden.Length; i++)
                Assert.True(golden[i] == lines[i], $"stage line {i + 1} differs:\n  expected: {golden[i]}\n  actual:   {lines[i]}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string GoldenPath([CallerFilePath] string thisFile = "")
    {
        string path = Path.Combine(Path.GetDirectoryName(thisFile)!, "Golden", "headless-seed1.txt");
        if (!File.Exists(path))
            throw new FileNotFoundException("The golden stage lines are missing; they are part of the source tree, restore them from history rather than regenerating them.", path);
        return path;
    }
}

/*
 * Starts the built game eight times in parallel as child processes and expects each to end with
 * exit code 2 and one line on standard error. Each run writes to its own slot of the results
 * array, and the checks start only once Parallel.For has returned.
 */
using System.Diagnostics;
using Shoal.Engine;

namespace Shoal.App.Tests;

/// <summary>The real game's window opening on a display whose OpenGL fails during the opening, several at once.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class WindowOpeningTests
{
    // Mesa's version override makes the 3.3 context fail after the display check passed; other drivers ignore it
    [WindowFact(SoftwareGlOnly = true)]
    public void An_OpenGL_that_fails_while_the_window_opens_is_one_line_and_exit_code_2_never_a_crash()
    {
        var shoal = typeof(Shoal.App.Program).Assembly.Location;
        var runs = new (int Code, string[] Lines)[8];
        Parallel.For(0, runs.Length, i =>
        {
            // One folder per run: games sharing a folder would be refused by its lock, also with
            // exit code 2, before reaching the window.
            var data = Directory.CreateTempSubdirectory("shoal-window-").FullName;
            try
            {
                var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { shoal, "--frames", "5", "--fixed-dt" }) info.ArgumentList.Add(a);
                info.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
                info.Environment[DataFolder.EnvironmentVariable] = data;
                using var p = Process.Start(info)!;
                // Both redirected streams are read while the child runs. A pipe nobody reads can
                // fill up and block the child, which would look like a hang.
                var err = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                Assert.True(p.WaitForExit(60_000), "the game hung while its window opened");
                runs[i] = (p.ExitCode, err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
            finally { Directory.Delete(data, recursive: true); }
        });

        Assert.All(runs, run =>
        {
            Assert.Equal(2, run.Code);
            Assert.StartsWith("The game window could not be opened: the display or its OpenGL failed while it opened (", Assert.Single(run.Lines));
        });
    }
}

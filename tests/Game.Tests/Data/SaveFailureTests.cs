/*
 * Checks what happens when progress can't be written to disk: the record stays in memory, the
 * player sees a notice, the log gets an error, and a later write catches up. Writes are made to
 * fail in two ways, by a folder in place of the settings file or by folders on the temporary names
 * used for writing. The first way removes the stored file, while the second leaves it readable.
 * Tests then win stages, start a headless run or call SaveAtExit, and StoredStage reads what the
 * disk really holds. The last test covers the look of the notice itself.
 */
using Project.Screens.Notice;
using Project.AutoPlay;

namespace Shoal.Game.Tests.Data;

[Collection(RunsAlone.Name)]
public sealed class SaveFailureTests
{
    private const string LocalKey = "Project.LocalData";

    /// <summary>A folder where the settings file should be: every write's rename fails until it is removed.</summary>
    private static void BlockWrites(HeadlessHost host, bool blocked)
    {
        var path = host.World.Settings.FilePath;
        if (blocked)
        {
            // Removes the current save too, so nothing can be read from disk until a write
            // succeeds again. Deleting a file that isn't there does no harm.
            File.Delete(path);
            // The inner folder keeps the outer one from being empty, so that it can't simply be
            // replaced by a rename.
            Directory.CreateDirectory(Path.Combine(path, "in the way"));
        }
        else Directory.Delete(path, recursive: true);
    }

    /// <summary>
    /// Opens the file afresh and decrypts it with the build's key, so it gives the stage on disk
    /// even when the record in memory is ahead.
    /// </summary>
    private static int StoredStage(HeadlessHost host)
    {
        var json = SaveCipher.Decrypt(new SettingsStore(host.World.Settings.FilePath).GetString(LocalKey));
        return System.Text.Json.JsonDocument.Parse(json).RootElement.GetProperty("stage").GetInt32();
    }

    [Fact]
    public void A_win_that_cannot_be_saved_tells_the_player_raises_nothing_and_is_saved_by_the_next_write()
    {
        using var host = ScreenFixture.Host();
        StartScene.Build();
        host.Frame();
        int updates = 0;
        DataManager<LocalData>.DataUpdated.Subscribe(() => updates++);
        BlockWrites(host, true);

        Wins.Play(host);

        // DataUpdated stays silent because the save failed, although the stage in memory has
        // already moved on.
        Assert.Equal(0, updates);
        Assert.Equal(2, DataManager<LocalData>.Data.stage);   // kept in memory: the next stage is still stage 2
        var notice = NoticeView.Current;
        Assert.NotNull(notice);
        Assert.Equal(DataManager<LocalData>.SaveFailedNotice, notice.Message);
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(LocalKey) && e.Message.Contains("not saved"));

        // the notice fades on its own within a few seconds, paused game or not
        Time.TimeScale = 0f;
        // Turns seconds into frames at 60 a second, with 2 spare for rounding and removal; a total
        // of 4 seconds would give 242 frames.
        host.RunFrames((int)((NoticeView.ShownSeconds + NoticeView.FadeSeconds) * 60) + 2);
        Assert.Null(NoticeView.Current);
        Assert.True(notice.IsDestroyed);
        Time.TimeScale = 1f;

        BlockWrites(host, false);
        // This win takes the record from 2 to 3, and one write stores the whole record, so the
        // earlier unsaved win is included.
        Wins.Play(host);
        Assert.Equal(1, updates);
        Assert.Equal(3, StoredStage(host));
        Assert.Null(NoticeView.Current);
    }

    [Fact]
    public void The_first_read_on_a_folder_that_refuses_writes_plays_the_default_and_says_so()
    {
        using var host = new HeadlessHost();
        int updates = 0;
        DataManager<LocalData>.DataUpdated.Subscribe(() => updates++);
        DataManager<LocalData>.StartRealMode();
        // No file has to be deleted first, because real mode alone writes nothing; the first write
        // is the one made by the read below.
        Directory.CreateDirectory(Path.Combine(host.World.Settings.FilePath, "in the way"));

        Assert.Equal(1, DataManager<LocalData>.Data.stage);

        Assert.Equal(0, updates);
        Assert.NotNull(NoticeView.Current);
        // A failed rename must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.tmp"));
    }

    /// <summary>
    /// Takes every temporary name this process writes the settings through (folders, which the store's clean-up
    /// of files left by a kill does not remove): every write fails as on a full disk, the file stays as it was.
    /// </summary>
    private static string[] BlockTemporaryNames(string dataDirectory)
    {
        // Covers the numbers 0 to 100. The names contain this process's id, so they only block
        // writes made from inside the test process.
        var names = new string[101];
        for (int n = 0; n < names.Length; n++)
            names[n] = Directory.CreateDirectory(Path.Combine(dataDirectory, $"{SettingsStore.FileName}.{Environment.ProcessId}-{n}.tmp")).FullName;
        return names;
    }

    [Fact]
    public void A_headless_run_whose_saves_all_fail_says_so_in_its_summary_and_on_standard_error_and_exits_4()
    {
        var dir = Directory.CreateTempSubdirectory("shoal-unsaved-").FullName;
        try
        {
            BlockTemporaryNames(dir);
            var output = new StringWriter();
            // Console.Error is shared by the whole process, so the old writer is put back in a
            // finally block even if the run throws.
            var before = Console.Error;
            var err = new StringWriter();
            Console.SetError(err);
            int code;
            try { code = HeadlessRun.Run(dir, seed: 1, stages: 1, frames: null, output); }
            finally { Console.SetError(before); }

            Assert.Equal(HeadlessRun.NotSavedExitCode, code);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // One line for the single stage and one for the summary; the failure may only change
            // the summary and the exit code.
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("stage 1: ", lines[0]);   // the stage line is as it always is
            Assert.EndsWith("; progress was NOT saved", lines[1].TrimEnd());
            // Other lines may appear on standard error, but just one may report the lost progress,
            // and it must give the settings path.
            var said = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("Progress was not saved"));
            Assert.Contains(Path.Combine(dir, SettingsStore.FileName), said);
            Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_win_that_failed_to_save_is_written_by_the_try_at_exit_once_the_disk_takes_it()
    {
        using var host = ScreenFixture.Host();
        StartScene.Build();
        host.Frame();
        // Blocked only after the scene has started, when the default is already on disk. That is
        // why the stage can still be read as 1 after the failed win.
        var blocked = BlockTemporaryNames(host.DataDirectory);

        Wins.Play(host);
        Assert.Equal(1, StoredStage(host));
        // Tries the write again and reports the result: false while the names are blocked, then
        // true once the folders are gone and stage 2 gets through.
        Assert.False(HeadlessRun.SaveAtExit(host.World.Settings));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Progress was not saved"));

        foreach (var name in blocked) Directory.Delete(name);
        Assert.True(HeadlessRun.SaveAtExit(host.World.Settings));
        Assert.Equal(2, StoredStage(host));
    }

    /// <summary>WCAG contrast of two opaque colours.</summary>
    private static double Contrast(Rgba a, Rgba b)
    {
        // Undoes the sRGB curve for one channel from 0 to 1, so that the weighted sum below
        // measures light and not stored colour values.
        static double Linear(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Rgba c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order doesn't matter. White against black
        // gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_notice_is_white_on_a_dark_backing_above_every_screen_and_lets_touches_through()
    {
        using var host = new HeadlessHost();
        var notice = NoticeView.Show("Progress could not be saved.");
        host.Frame();

        var canvas = notice.GetComponent<Canvas>()!;
        Assert.True(canvas.SortingOrder > 99);   // above the popups' group
        Assert.False(notice.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        var backing = notice.GetComponentInChildren<Image>()!;
        var text = notice.GetComponentInChildren<Text>()!;
        Assert.Equal("Progress could not be saved.", text.Value);
        // the backing is translucent: judge it over the brightest thing that can be behind it
        var c = backing.Color;
        // Blends the backing over white: each channel is c * A + (1 - A), so black at alpha 0.8
        // becomes 0.2. White text has its lowest contrast there, so darker screens behind it can
        // only do better.
        var over = new Rgba(c.R * c.A + (1 - c.A), c.G * c.A + (1 - c.A), c.B * c.A + (1 - c.A), 1);
        // 4.5 is the WCAG AA minimum for text of normal size.
        Assert.True(Contrast(text.Color, over) >= 4.5, $"contrast {Contrast(text.Color, over):F2}");
        Assert.Same(notice, NoticeView.Show("again"));   // one notice at a time
    }
}

/*
 * Checks that saved settings last: values come back after a reopen, an interrupted write leaves
 * the old file whole, and whatever cannot be read is kept aside under a name not yet taken. A save
 * goes to a temporary file that then replaces the live one; tests break in through the
 * BeforeReplace hook or by planting things at the names involved. A new store on the same path
 * serves as the witness of what is on disk. The last tests cover the lock on the data folder and
 * the making of that folder.
 */
using System.Diagnostics;
using System.Globalization;

namespace Shoal.Engine.Tests.Settings;

public sealed class SettingsStoreTests
{
    private const string Good = "{\"save\":\"abc\",\"n\":\"42\"}";

    private static string StorePath(HeadlessHost host) => Path.Combine(host.DataDirectory, SettingsStore.FileName);

    /// <summary>
    /// Temporary files are made beside the settings file, so an empty result means that no write or
    /// clean-up left one behind.
    /// </summary>
    private static string[] TempFiles(HeadlessHost host) => Directory.GetFiles(host.DataDirectory, "*.tmp");

    [Fact]
    public void Values_survive_a_reopen_and_the_world_uses_its_data_folder()
    {
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        Assert.Empty(Debug.Entries);   // no file yet: an empty store, nothing to say
        Assert.Equal(StorePath(host), store.FilePath);
        Assert.True(store.SetString("save", "abc"));
        store.SetInt("n", 42);
        store.SetFloat("vol", 0.25f);
        Assert.Empty(Debug.Entries);   // written and the folder flushed, without a word
        // Reads from the disk, while the first store would answer from memory even if nothing had
        // been written.
        var reopened = new SettingsStore(store.FilePath);
        Assert.Equal("abc", reopened.GetString("save"));
        Assert.Equal(42, reopened.GetInt("n"));
        // 0.25 has an exact binary form, so plain equality is enough here.
        Assert.Equal(0.25f, reopened.GetFloat("vol"));
        Assert.Equal("fallback", reopened.GetString("missing", "fallback"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Empty(TempFiles(host));
        Assert.Null(reopened.KeptAsidePath);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_value_and_no_temporary_file()
    {
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        store.SetString("save", "old");
        // Throws at the last moment before the replacement, when the new text exists only outside
        // the live file.
        store.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(store.SetString("save", "new"));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("power cut"));
        // The failed value is in the first store's memory alone; the disk must still hold the
        // complete old record.
        Assert.Equal("old", new SettingsStore(store.FilePath).GetString("save"));
        Assert.Empty(TempFiles(host));

        // the value stayed in memory: the next write carries it
        store.BeforeReplace = null;
        // Only "other" is set, yet "new" arrives under "save" as well, because a save writes all
        // values held in memory.
        Assert.True(store.SetString("other", "x"));
        Assert.Equal("new", new SettingsStore(store.FilePath).GetString("save"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u00ff\u00fe garbage")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_an_empty_store_is_used(string content)
    {
        using var host = new HeadlessHost();
        var path = StorePath(host);
        File.WriteAllText(path, content);
        var store = new SettingsStore(path);
        Assert.False(store.HasKey("save"));
        Assert.NotNull(store.KeptAsidePath);
        // Compared as text with what was planted: the damage is moved, not repaired or cut short.
        // An empty file counts as damage too.
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(store.KeptAsidePath!));
        store.SetString("save", "fresh");
        Assert.Equal("fresh", new SettingsStore(path).GetString("save"));
        // Checked again after the save, which must write to the live path and leave the copy
        // alone.
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
    }

    /// <summary>Puts something other than a readable JSON file at the store's path.</summary>
    private static void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                // The inner folder keeps it from being empty, so it cannot be removed by a plain
                // directory delete.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case "link loop":
                // Each link names the other, so resolving the path never ends at a file.
                File.CreateSymbolicLink(path, path + ".b");
                File.CreateSymbolicLink(path + ".b", path);
                break;
            case "link to a folder":
                Directory.CreateDirectory(path + ".d");
                File.CreateSymbolicLink(path, path + ".d");
                break;
            case "fifo":
                // Needs the mkfifo command. The Exists check below catches a failed call, which
                // would otherwise leave an empty path and a test of nothing.
                using (var mk = Process.Start("mkfifo", path)) mk.WaitForExit();
                Assert.True(File.Exists(path));
                break;
            case "device":
                // Reads from this device never reach an end, so a store that read until the end
                // would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "sparse 3 GB":
                // 3 << 30 is 3221225472 bytes. Only the length is set and no data is written, so a
                // file system with sparse files needs hardly any space for it.
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(3L << 30);
                break;
            case "17 MB":
                // 17 << 20 is 17825792 letters. The JSON is valid, so size is the only reason for
                // not reading it.
                File.WriteAllText(path, "{\"save\":\"" + new string('a', 17 << 20) + "\"}");
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    [InlineData("link loop")]
    [InlineData("link to a folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("sparse 3 GB")]
    [InlineData("17 MB")]
    public void A_path_that_cannot_be_read_opens_empty_at_once_with_one_warning_and_can_be_saved_over(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var path = StorePath(host);
        Plant(kind, path);

        SettingsStore? opened = null;
        // Opened on a thread of its own so that a hang becomes a failed Join after five seconds.
        // As a background thread it does not keep the process alive if it never returns.
        var open = new Thread(() =>
        {
            host.World.MakeCurrent();   // its warning goes to this world's log
            opened = new SettingsStore(path);
        }) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(TimeSpan.FromSeconds(5)), "opening the store hung");   // a pipe must not wait for a writer
        var store = opened!;

        Assert.False(store.HasKey("save"));
        Assert.NotNull(store.KeptAsidePath);
        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(store.KeptAsidePath!));
        // The obstacle has been moved out of the way, so the save creates an ordinary file at the
        // path, and the reopen below reads it.
        Assert.True(store.SetString("save", "fresh"));
        Assert.Equal("fresh", new SettingsStore(path).GetString("save"));
        Assert.Empty(TempFiles(host));
    }

    [Fact]
    public void A_byte_order_mark_is_read_and_a_value_of_the_wrong_kind_spoils_only_its_own_key()
    {
        using var host = new HeadlessHost();
        var path = StorePath(host);
        // The first three bytes are the UTF-8 byte order mark. The number, the object and the null
        // stand between two good texts, so both neighbours of the bad values are tested.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(
            "{\"save\":\"abc\",\"count\":7,\"nested\":{\"a\":[1,2]},\"none\":null,\"tail\":\"z\"}")]);

        var store = new SettingsStore(path);

        // This property is for the whole file, which stays in place here; the single values go to
        // the KeptAside list.
        Assert.Null(store.KeptAsidePath);
        Assert.Equal(("abc", "z"), (store.GetString("save"), store.GetString("tail")));
        Assert.False(store.HasKey("count") || store.HasKey("nested") || store.HasKey("none"));
        Assert.Equal(3, store.KeptAside.Count);
        // Each file holds the value's JSON as it stood, in the order of the record, so nothing is
        // lost by leaving the key out.
        Assert.Equal(["7", "{\"a\":[1,2]}", "null"], store.KeptAside.Select(File.ReadAllText));
        Assert.All(store.KeptAside, p => Assert.Equal(host.DataDirectory, Path.GetDirectoryName(p)));
        Assert.Equal(3, Debug.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("is not text")));
    }

    [Fact]
    public void Keeping_aside_never_moves_onto_a_name_taken_in_the_same_second()
    {
        using var host = new HeadlessHost();
        var path = StorePath(host);
        var now = new DateTime(2026, 12, 25, 13, 0, 0, DateTimeKind.Utc);
        // The clock is static and shared with other users of the class, so the old one is put back
        // in the finally even when an assertion fails.
        var clock = AsideFiles.Clock;
        AsideFiles.Clock = () => now;
        try
        {
            // The time is fixed, so the exact name can be foretold: 20261225-130000.
            var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            File.WriteAllText($"{path}.unreadable-{stamp}", "earlier damage");
            File.WriteAllText($"{path}.unreadable-{stamp}-2", "earlier damage 2");
            // The target does not exist, but the link still occupies its name, so number 3 must
            // count as taken.
            File.CreateSymbolicLink($"{path}.unreadable-{stamp}-3", "/nowhere");
            File.WriteAllText(path, "{ broken now");

            var store = new SettingsStore(path);

            // The plain name, -2 and -3 are all in use, which makes -4 the first free one. Moving
            // onto an earlier name would destroy older damage that someone may still want.
            Assert.Equal($"{path}.unreadable-{stamp}-4", store.KeptAsidePath);
            Assert.Equal("{ broken now", File.ReadAllText(store.KeptAsidePath!));
            Assert.Equal("earlier damage", File.ReadAllText($"{path}.unreadable-{stamp}"));
            Assert.Equal("earlier damage 2", File.ReadAllText($"{path}.unreadable-{stamp}-2"));

            // texts kept aside by name obey the same rule
            var a = store.KeepAside("Project.LocalData", "one");
            // The same name at the same frozen second; without a search for a free file name the
            // second text would overwrite the first.
            var b = store.KeepAside("Project.LocalData", "two");
            Assert.NotEqual(a, b);
            Assert.Equal(("one", "two"), (File.ReadAllText(a!), File.ReadAllText(b!)));
        }
        finally { AsideFiles.Clock = clock; }
    }

    [Fact]
    public void A_planted_link_or_a_killed_write_at_a_temporary_name_is_skipped_not_followed_or_reused()
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        store.SetString("save", "old");
        var victim = Path.Combine(host.DataDirectory, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // Temporary names are built from the file's path, the process id and a number, so these
        // plants sit on names this process could use.
        var prefix = $"{store.FilePath}.{Environment.ProcessId}-";
        File.CreateSymbolicLink(prefix + "0.tmp", victim);
        File.CreateSymbolicLink(store.FilePath + ".tmp", victim);
        // what a write killed half-way through a long value leaves behind
        File.WriteAllText(prefix + "1.tmp", "{\"save\":\"" + new string('x', 100_000));

        // Opening a planted link for writing would send the settings into the victim; reusing the
        // half-written file would risk mixing old text with new.
        Assert.True(store.SetString("save", "new"));

        Assert.Equal("untouched", File.ReadAllText(victim));
        var reopened = new SettingsStore(store.FilePath);
        Assert.Null(reopened.KeptAsidePath);
        Assert.Equal("new", reopened.GetString("save"));
        Assert.Empty(TempFiles(host));   // the reopen cleared what the kill left
        // Clearing the leftovers must delete the links themselves and not what they point to.
        Assert.Equal("untouched", File.ReadAllText(victim));
    }

    [Fact]
    public void A_write_keeps_the_live_file_permissions()
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        store.SetString("save", "old");
        // Owner read and write plus group read. The live file is replaced by a new one at each
        // save, so the mode lasts only if it is carried over.
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;
        File.SetUnixFileMode(store.FilePath, mode);
        Assert.True(store.SetString("save", "new"));
        Assert.Equal(mode, File.GetUnixFileMode(store.FilePath));
    }

    [Fact]
    public void A_write_that_cannot_replace_the_file_fails_and_says_so()
    {
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        store.SetString("save", "old");
        File.Delete(store.FilePath);
        // A folder with something in it, which a file cannot be renamed over. It appears after the
        // store was opened, so only the write meets it.
        Directory.CreateDirectory(Path.Combine(store.FilePath, "in the way"));
        Assert.False(store.SetString("save", "new"));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Settings could not be written"));
        Assert.Empty(TempFiles(host));
        // The failed save does not roll the value back; memory holds the newer text.
        Assert.Equal("new", store.GetString("save"));
    }

    [Fact]
    public void A_second_lock_on_one_data_folder_is_refused_until_the_first_is_released()
    {
        using var host = new HeadlessHost();
        // Both locks are taken in one process, so the refusal has to work between two holders here
        // and not just between processes.
        using var first = DataFolderLock.Acquire(host.DataDirectory);
        Assert.True(first.Held);
        using (var second = DataFolderLock.Acquire(host.DataDirectory))
        {
            Assert.False(second.Held);
            Assert.True(second.Refused);
            Assert.Contains(host.DataDirectory, second.Problem);
        }
        // The using disposes it again at the end of the test, after the third lock is taken, so a
        // second Dispose must do no harm.
        first.Dispose();
        using var third = DataFolderLock.Acquire(host.DataDirectory);
        Assert.True(third.Held);
    }

    [Fact]
    public void A_lock_left_by_a_killed_process_does_not_block()
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var lockFile = Path.Combine(host.DataDirectory, DataFolderLock.FileName);
        // one process holds the lock on its own descriptor, as the game does; killing it is a crash of the game
        using var holder = Process.Start(new ProcessStartInfo("bash", ["-c", $"exec 3>>'{lockFile}' && flock -x 3 && exec sleep 60"]))!;
        // Polls because bash needs time to start. A probe may hold the lock for a moment itself,
        // but flock without a no-wait option waits for its turn. The exec then puts sleep in the
        // shell's place, so the kill hits the process that holds the descriptor.
        Assert.True(SpinWait.SpinUntil(() => Refused(host.DataDirectory), 30000));
        holder.Kill();
        holder.WaitForExit();
        // The file outlives its holder, so its presence alone must not be read as a lock.
        Assert.True(File.Exists(lockFile));
        // the lock goes with the last descriptor; a helper of the shell may outlive it by a moment
        Assert.True(SpinWait.SpinUntil(() => !Refused(host.DataDirectory), 15000));
        using var mine = DataFolderLock.Acquire(host.DataDirectory);
        Assert.True(mine.Held);
    }

    /// <summary>
    /// Tries to take the lock and lets it go on return, so a false answer leaves the folder free.
    /// True means that somebody else holds it.
    /// </summary>
    private static bool Refused(string folder)
    {
        using var attempt = DataFolderLock.Acquire(folder);
        return attempt.Refused;
    }

    [Theory]
    [InlineData("file")]
    [InlineData("under a file")]
    public void A_data_folder_that_is_a_file_or_cannot_be_made_is_one_clear_line(string kind)
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataDirectory, "plain");
        File.WriteAllText(file, "x");
        // Either the path itself is a file, or its parent is, so that the folder can never be
        // created.
        var folder = kind == "file" ? file : Path.Combine(file, "data");
        var problem = DataFolder.Prepare(folder);
        Assert.NotNull(problem);
        Assert.Contains(folder, problem);
        Assert.DoesNotContain("\n", problem);
        // The good case: null means no problem, and both missing levels, new and data, are
        // created.
        Assert.Null(DataFolder.Prepare(Path.Combine(host.DataDirectory, "new", "data")));
        Assert.True(Directory.Exists(Path.Combine(host.DataDirectory, "new", "data")));
    }
}

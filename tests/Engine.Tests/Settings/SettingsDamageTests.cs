/*
 * Drives the settings store, its lock and its data folder into failures and checks what is kept,
 * what is reported and what still works afterwards. Most tests plant something at the store's
 * path, open a store on it, then open a second store on the same path to see what really reached
 * the disk. Damaged content is moved aside and the store starts empty, while a file that may not
 * be read stays where it is and blocks saving. Tests that need links or Unix permissions return
 * early on Windows.
 */
using System.Text;
using Xunit;

namespace Shoal.Engine.Tests.Settings;

/// <summary>The store against bytes that are not a record, files it may not read, links, a growing file and failed writes.</summary>
public sealed class SettingsDamageTests
{
    /// <summary>
    /// The path that the host's own world would use, so a plain store opened on it sees the same
    /// file.
    /// </summary>
    private static string StorePath(HeadlessHost host) => Path.Combine(host.DataDirectory, SettingsStore.FileName);

    /// <summary>
    /// Latin-1 turns each character below 256 into the one byte of that value, so \xff in a row
    /// becomes the byte FF. UTF-8 would encode it as two valid bytes and there would be no damage.
    /// </summary>
    private static byte[] Bytes(string text) => Encoding.Latin1.GetBytes(text);

    /// <summary>Written long ago: damage at rest, not a write in progress.</summary>
    private static void WriteAtRest(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        // Set after the write, since writing gives the file the present time.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-1));
    }

    [Theory]
    [InlineData("{\"a\":\"\xff\"}")]                 // invalid UTF-8 in a value
    [InlineData("{\"\xc3(\":\"x\"}")]                // invalid UTF-8 in a key
    [InlineData("{\"a\":\"\xe2\x82\"}")]             // a sequence cut short
    [InlineData("{\"a\":\"\xc0\xaf\"}")]             // an overlong encoding
    [InlineData("{\"a\":\"\xed\xa0\x80\"}")]         // a surrogate encoded in UTF-8
    [InlineData("{\"a\":\"\\ud800\"}")]              // a lone high surrogate
    [InlineData("{\"a\":\"\\ud800x\"}")]             // a high surrogate before a letter
    [InlineData("{\"\\udc00\":\"x\"}")]              // a lone low surrogate in a key
    [InlineData("{\"save\":\"ok\",\"b\":\"\\udfff\\ud800\"}")]   // surrogates the wrong way round after a good value
    public void A_file_that_does_not_decode_is_kept_aside_whole_and_the_store_starts_empty_with_one_warning(string latin1)
    {
        using var host = new HeadlessHost();
        var path = StorePath(host);
        var bytes = Bytes(latin1);
        WriteAtRest(path, bytes);

        var store = new SettingsStore(path);

        // All or nothing: in the last row the good value under "save" comes before the damage, and
        // even that is not taken over.
        Assert.Empty(store.Keys);
        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(store.KeptAsidePath!));
        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning);
        // The unfiltered Single also rules out entries of other levels; the one warning must name
        // the file it was kept in.
        Assert.Contains(store.KeptAsidePath!, Assert.Single(Debug.Entries).Message);
        Assert.True(store.SetString("save", "fresh"));
        // Moving the damage aside frees the path, so the store can save again and a reopened one
        // reads the new value.
        Assert.Equal("fresh", new SettingsStore(path).GetString("save"));
    }

    /// <summary>Something at the store's path that this process may not read, or null when the OS lets it read that kind here (root reads a file without read permission).</summary>
    private static string? PlantUnreadable(string kind, string path)
    {
        // Null means that the case cannot be set up here, and the caller then returns without
        // testing.
        if (OperatingSystem.IsWindows()) return null;
        switch (kind)
        {
            case "a write-only kernel file behind a link":
                // kernfs refuses to open a file with no read operation for reading, to root too
                const string writeOnly = "/sys/bus/pci/rescan";
                // Not every system or container offers this file.
                if (!File.Exists(writeOnly)) return null;
                File.CreateSymbolicLink(path, writeOnly);
                break;
            case "a file without read permission":
                File.WriteAllText(path, "{\"save\":\"mine\"}");
                // Write permission alone: a refusal to read is then the only thing that stands in
                // the way of replacing the file.
                File.SetUnixFileMode(path, UnixFileMode.UserWrite);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // Whether reading is denied is found by trying, not worked out from the mode. The system's
        // message goes back to the caller, which expects the store to report the same text. Any
        // other kind of exception is not caught and fails the test.
        try
        {
            using (File.OpenRead(path)) { }
            return null;
        }
        catch (UnauthorizedAccessException ex) { return ex.Message; }
    }

    [Theory]
    [InlineData("a write-only kernel file behind a link")]
    [InlineData("a file without read permission")]
    public void A_file_that_may_not_be_read_is_left_in_place_never_written_over_and_said_to_be_unreadable(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var path = StorePath(host);
        if (PlantUnreadable(kind, path) is not { } denied) return;   // this user reads it: nothing to refuse
        // Noted before the store opens, so that a move or replacement by the constructor would
        // show as well as one by the later write.
        var linkBefore = new FileInfo(path).LinkTarget;
        var lengthBefore = new FileInfo(path).Length;

        var store = new SettingsStore(path);

        Assert.Equal(denied, store.ReadProblem);
        // Unlike damaged content, an unreadable file must not be moved: its content may be good,
        // and only the permission is lacking.
        Assert.Null(store.KeptAsidePath);
        Assert.Empty(store.KeptAside);
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.unreadable-*"));
        // The write is refused so that the unseen content survives, and the value waits in memory
        // as unsaved.
        Assert.False(store.SetString("save", "new"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(linkBefore, new FileInfo(path).LinkTarget);
        Assert.Equal(lengthBefore, new FileInfo(path).Length);
        // The start-up check opens no store; it must give the same reason, on one line.
        var line = SettingsStore.CheckReadable(path);
        Assert.NotNull(line);
        Assert.Contains($"The settings file {path} cannot be read ({denied})", line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void A_readable_missing_or_damaged_file_is_no_start_up_problem()
    {
        using var host = new HeadlessHost();
        var path = StorePath(host);
        // Neither case needs the user: a missing file is a first run, and a damaged one is dealt
        // with when a store opens it.
        Assert.Null(SettingsStore.CheckReadable(path));
        File.WriteAllText(path, "{ damaged");
        Assert.Null(SettingsStore.CheckReadable(path));
        Assert.True(File.Exists(path));   // the check moves nothing
    }

    [Theory]
    [InlineData("absolute link")]
    [InlineData("relative link")]
    [InlineData("link to a link")]
    public void A_link_to_a_file_elsewhere_is_written_through_and_stays_a_link(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var path = StorePath(host);
        var elsewhere = Directory.CreateDirectory(Path.Combine(host.DataDirectory, "elsewhere")).FullName;
        var target = Path.Combine(elsewhere, "save.json");
        File.WriteAllText(target, "{\"save\":\"old\",\"other\":\"kept\"}");
        switch (kind)
        {
            case "absolute link": File.CreateSymbolicLink(path, target); break;
            case "relative link": File.CreateSymbolicLink(path, Path.Combine("elsewhere", "save.json")); break;
            case "link to a link":
                // Two hops, path to hop.json to save.json, so resolving one link only would end at
                // another link and replace it.
                File.CreateSymbolicLink(Path.Combine(elsewhere, "hop.json"), target);
                File.CreateSymbolicLink(path, Path.Combine(elsewhere, "hop.json"));
                break;
        }
        // LinkTarget gives the link's text as stored, so a relative link must come back relative
        // and not merely lead to the same file.
        var link = new FileInfo(path).LinkTarget;

        var store = new SettingsStore(path);
        Assert.Equal("old", store.GetString("save"));
        Assert.True(store.SetString("save", "new"));

        // Replacing the file at the link's own path would have turned the link into an ordinary
        // file and left the target old.
        Assert.Equal(link, new FileInfo(path).LinkTarget);
        var written = new SettingsStore(target);
        // Read at the target itself. The key that was not touched must be there too, since a save
        // writes the whole record.
        Assert.Equal(("new", "kept"), (written.GetString("save"), written.GetString("other")));
        Assert.Equal("new", new SettingsStore(path).GetString("save"));
        // Both folders are searched, as a temporary file could be left beside the link or beside
        // its target.
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.tmp"));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
    }

    [Fact]
    public void A_file_that_grows_while_it_is_read_is_read_whole_not_parsed_from_the_part_read()
    {
        using var host = new HeadlessHost();
        var path = StorePath(host);
        // 224 bytes in all: 9 before the value, 200 of value and 15 after. The "tail" key comes
        // last, so finding it shows that the end was read.
        var whole = Encoding.UTF8.GetBytes("{\"save\":\"" + new string('v', 200) + "\",\"tail\":\"end\"}");
        using var started = new ManualResetEventSlim();
        // a writer that is not atomic: a few bytes at a time, flushed, for about a second
        var writer = new Thread(() =>
        {
            // The sharing flags let the store open, or even move, the file while this writer still
            // has it open.
            using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            for (int i = 0; i < whole.Length; i += 4)
            {
                fs.Write(whole, i, Math.Min(4, whole.Length - i));
                fs.Flush();
                // i goes up in fours and so does reach 40. By then 44 bytes are flushed, the value
                // has begun but not ended, and 45 more writes are to come.
                if (i == 40) started.Set();
                Thread.Sleep(15);
            }
        });
        writer.Start();
        // Opening earlier could find no file at all, which is a different case from a growing one.
        Assert.True(started.Wait(5000));

        var store = new SettingsStore(path);
        writer.Join();

        // A file still being written must not be taken for damage and moved away from its writer.
        Assert.Null(store.KeptAsidePath);
        Assert.Equal("end", store.GetString("tail"));
        Assert.Equal(200, store.GetString("save").Length);
    }

    [Fact]
    public void A_write_that_fails_stays_unsaved_and_is_written_by_the_next_try()
    {
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        Assert.True(store.SetString("stage", "1"));
        Assert.False(store.HasUnsavedChanges);
        // The hook runs before the new file takes the old one's place, so throwing from it acts as
        // a full disk.
        store.BeforeReplace = _ => throw new IOException("No space left on device");

        Assert.False(store.SetString("stage", "57"));
        // The retry fails too, as the hook is still set, and must not clear the unsaved mark.
        Assert.False(store.SaveUnsaved());

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal("No space left on device", store.LastSaveProblem);
        // A separate store reads the disk and not this one's memory: the old value is still whole
        // there.
        Assert.Equal("1", new SettingsStore(store.FilePath).GetString("stage"));
        store.BeforeReplace = null;
        // Needs no new SetString: the value 57 was kept in memory and is written now, which also
        // clears the reported problem.
        Assert.True(store.SaveUnsaved());
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.LastSaveProblem);
        Assert.Equal("57", new SettingsStore(store.FilePath).GetString("stage"));
    }

    [Theory]
    [InlineData(false, 0xD800)]
    [InlineData(true, 0xDC00)]
    public void Text_that_could_never_be_written_is_refused_at_once_and_later_writes_still_work(bool inKey, int surrogate)
    {
        // built here: a lone surrogate does not survive the test runner's serialisation of its data
        var lone = "a" + (char)surrogate;
        // Just one of the two carries the lone surrogate, so key and value are each shown to be
        // checked.
        var (key, value) = inKey ? (lone, "value") : ("key", lone);
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        Assert.ThrowsAny<ArgumentException>(() => store.SetString(key, value));
        // The refusal has to come before the text enters memory. Each save writes the whole
        // record, so one bad entry would make the next save fail as well.
        Assert.False(store.HasKey(key));
        Assert.True(store.SetString("save", "ok"));
        Assert.Equal("ok", new SettingsStore(store.FilePath).GetString("save"));
    }

    [Fact]
    public void A_folder_in_the_lock_file_s_place_is_an_unheld_lock_that_says_so()
    {
        using var host = new HeadlessHost();
        var lockPath = Path.Combine(host.DataDirectory, DataFolderLock.FileName);
        // A folder cannot be opened as a lock file, which makes this a failure to lock and not a
        // lock held by another.
        Directory.CreateDirectory(lockPath);

        using var taken = DataFolderLock.Acquire(host.DataDirectory);

        Assert.False(taken.Held);
        // Refused is for a lock that someone else holds. Here both flags are false, and Problem
        // tells the user what to remove.
        Assert.False(taken.Refused);
        Assert.Equal($"The lock file {lockPath} is a folder: remove it, or set {DataFolder.EnvironmentVariable} to another folder.", taken.Problem);
    }

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("under a file", "cannot be created: {0} is a file, not a folder")]
    [InlineData("a dangling link", "is a dangling link (to {0}.gone), not a folder")]
    [InlineData("a link loop", "is a link loop, not a folder")]
    [InlineData("under a dangling link", "cannot be created: {0} is a dangling link (to {0}.gone), not a folder")]
    [InlineData("under a link loop", "cannot be created: {0} is a link loop, not a folder")]
    public void A_data_folder_in_the_way_is_named_with_what_is_there(string kind, string phrase)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var at = Path.Combine(host.DataDirectory, "at");
        // Matched by ending, so "a file" and "under a file" plant the same thing; the start of the
        // name only decides which folder is asked for below.
        if (kind.EndsWith("a file")) File.WriteAllText(at, "x");
        else if (kind.EndsWith("dangling link")) File.CreateSymbolicLink(at, at + ".gone");
        else
        {
            // Two links that name each other, so following either never reaches a real entry.
            File.CreateSymbolicLink(at, at + ".b");
            File.CreateSymbolicLink(at + ".b", at);
        }
        // For the "under" cases the folder asked for is at/data, and the obstacle is its parent.
        var folder = kind.StartsWith("under") ? Path.Combine(at, "data") : at;

        var problem = DataFolder.Prepare(folder);

        Assert.NotNull(problem);
        Assert.StartsWith($"The data folder {folder} ", problem);
        // The {0} becomes the path of the obstacle, so in the "under" cases the message must name
        // both the folder asked for and what blocks it.
        Assert.Contains(string.Format(phrase, at), problem);
        Assert.DoesNotContain("\n", problem);
    }
}

/*
 * Checks that DataManager<T> keeps game records across launches, in the expected stored form, and
 * survives entries it can't read. The tests open a HeadlessHost first, because the static
 * DataManager<T> calls act on the current world and its settings. StartRealMode then allows
 * reading and writing, and the first use of Data loads the stored record or makes and stores a
 * default. Results are judged from outside: Reopen reads the settings file afresh, KeptFiles finds
 * texts set aside on disk, and SaveCipher opens the ciphertext without the game's own code.
 */
namespace Shoal.Game.Tests.Data;

public sealed class DataManagerTests
{
    /// <summary>
    /// Records are stored under the full name of their type, the same name StoredJson builds with
    /// typeof(T).FullName, so renaming or moving LocalData would lose existing saves and break this
    /// constant.
    /// </summary>
    private const string LocalKey = "Project.LocalData";
    /// <summary>
    /// Compared as exact text, so field order, the lack of spaces and the starting list with
    /// character 0 are all part of the expected format.
    /// </summary>
    private const string DefaultLocalJson = "{\"stage\":1,\"currentChar\":0,\"unlockedChar\":[0]}";
    // the default LocalData under the build's key and IV, made with a separate AES tool: a save written by
    // any earlier build must still read
    private const string DefaultLocalStored = "o9QnBXyZMcRvtt4x5tekIpNxNQD9wb141+QVHZSc9xhwE4YELm2jSi+/0bSZoNBw";

    /// <summary>
    /// The path comes from the host's data folder, so a test that reuses a folder under a second
    /// host gets the same file.
    /// </summary>
    private static string SettingsFile(HeadlessHost host) => Path.Combine(host.DataDirectory, SettingsStore.FileName);

    /// <summary>What a fresh process would find in the file.</summary>
    private static SettingsStore Reopen(HeadlessHost host) => new(SettingsFile(host));

    /// <summary>The unreadable texts kept aside in files of their own, oldest first.</summary>
    private static string[] KeptFiles(HeadlessHost host)
    {
        // The pattern ends in a dash, which separates these files on disk from the settings
        // entries named ".unreadable" and ".unreadable.2" used further down.
        var files = Directory.GetFiles(host.DataDirectory, LocalKey + ".unreadable-*");
        // GetFiles promises no order, so the names are sorted by character value to give the same
        // result on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// Only makes up a path; the new Guid keeps runs apart. The folder must be created by the host
    /// or the test, and the test deletes it in its finally block.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "shoal-save-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void First_read_stores_the_default_record_at_once_and_raises_DataUpdated_once()
    {
        using var host = new HeadlessHost();
        int updates = 0;
        DataManager<LocalData>.DataUpdated.Subscribe(() => updates++);
        DataManager<LocalData>.StartRealMode();
        Assert.False(File.Exists(SettingsFile(host)));   // real mode alone reads and writes nothing

        // This read does the work: with no entry in the settings it makes the default, stores it
        // and raises DataUpdated before returning.
        var data = DataManager<LocalData>.Data;

        Assert.Equal(1, data.stage);
        Assert.Equal(0, data.currentChar);
        Assert.Equal([0], data.unlockedChar);
        Assert.Equal(1, updates);
        // Checked through a newly opened store, so the text must have reached the disk and not
        // just the host's memory.
        Assert.Equal(DefaultLocalStored, Reopen(host).GetString(LocalKey));
        // A second read returns the cached instance, so the count stays at 1 and edits made
        // through either reference are seen by both.
        Assert.Same(data, DataManager<LocalData>.Data);
        Assert.Equal(1, updates);
        Assert.Empty(KeptFiles(host));   // nothing to keep on a first launch
    }

    [Fact]
    public void Saved_records_come_back_in_a_new_process_on_the_same_data_folder()
    {
        var folder = TempFolder();
        try
        {
            // The first host is disposed before the second opens on the same folder, so nothing
            // but the files can carry the records over.
            using (var host = new HeadlessHost(dataDirectory: folder))
            {
                DataManager<LocalData>.StartRealMode();
                DataManager<PlayerData>.StartRealMode();
                var local = DataManager<LocalData>.Data;
                local.stage = 7;
                local.currentChar = 2;
                local.unlockedChar.Add(2);
                DataManager<LocalData>.Save();
                var player = DataManager<PlayerData>.Data;
                player.musicVolume = 0.25f;
                player.hapticVibration = false;
                player.stageResults.Add(new StageResultData { stageID = "s1", results = 3 });
                DataManager<PlayerData>.Save();
            }
            using (var host = new HeadlessHost(dataDirectory: folder))
            {
                Assert.False(DataManager<LocalData>.IsRealMode);   // a new world starts inert
                DataManager<LocalData>.StartRealMode();
                DataManager<PlayerData>.StartRealMode();
                int updates = 0;
                DataManager<LocalData>.DataUpdated.Subscribe(() => updates++);

                var local = DataManager<LocalData>.Data;
                Assert.Equal((7, 2), (local.stage, local.currentChar));
                Assert.Equal([0, 2], local.unlockedChar);   // read replaces the default list, not appends to it
                var player = DataManager<PlayerData>.Data;
                // soundVolume was never changed before the save, so it returns as its default of 1
                // beside the two edited values.
                Assert.Equal((0.25f, 1f, false), (player.musicVolume, player.soundVolume, player.hapticVibration));
                var result = Assert.Single(player.stageResults);
                Assert.Equal(("s1", 3), (result.stageID, result.results));
                Assert.Equal(0, updates);   // a readable save is not rewritten

                // Delete removes the entry without raising DataUpdated. The next read of Data then
                // acts like a first launch: stage 7 is gone, the default with stage 1 is stored,
                // and the count goes from 0 to 1.
                DataManager<LocalData>.Delete();
                Assert.False(host.World.Settings.HasKey(LocalKey));
                Assert.Equal(0, updates);
                Assert.Equal(1, DataManager<LocalData>.Data.stage);
                Assert.Equal(DefaultLocalStored, Reopen(host).GetString(LocalKey));
                Assert.Equal(1, updates);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Stored_text_is_base64_of_aes_cbc_of_the_compact_json_of_the_public_fields_in_order()
    {
        using var host = new HeadlessHost();
        // Must run before the next call: both work on the one cached LocalData of this host, so
        // the default text can be seen only while the record is unchanged.
        Assert.Equal(DefaultLocalJson, StoredJson<LocalData>(_ => { }));
        Assert.Equal("{\"stage\":7,\"currentChar\":2,\"unlockedChar\":[0,2]}",
            StoredJson<LocalData>(d => { d.stage = 7; d.currentChar = 2; d.unlockedChar.Add(2); }));
        // Pins the less obvious output: a whole float is written as 1 and not 1.0, and an unset
        // stageID is written as null instead of being left out.
        Assert.Equal("{\"musicVolume\":0.5,\"soundVolume\":1,\"hapticVibration\":false,\"stageResults\":[{\"stageID\":\"a\",\"results\":2},{\"stageID\":null,\"results\":0}]}",
            StoredJson<PlayerData>(d =>
            {
                d.musicVolume = 0.5f;
                d.hapticVibration = false;
                d.stageResults.Add(new StageResultData { stageID = "a", results = 2 });
                d.stageResults.Add(new StageResultData());
            }));
        Assert.Equal("{\"musicVolume\":1,\"soundVolume\":1,\"hapticVibration\":true,\"mainMenuIndex\":3}",
            StoredJson<PreferenceData>(d => d.mainMenuIndex = 3));
        Assert.Equal("{\"debugMode\":false,\"skipTutotials\":true,\"minimumStage\":false,\"hasLotsOfMoney\":false,\"unlockAllTowers\":false,\"unlockAllStages\":false}",
            StoredJson<DebugData>(d => d.skipTutotials = true));

        // no random part: saving the same record again gives the same text
        var first = host.World.Settings.GetString(LocalKey);
        // Equal text depends on the key and IV being fixed; an IV drawn afresh for each save would
        // make the two differ.
        DataManager<LocalData>.Save();
        Assert.Equal(first, host.World.Settings.GetString(LocalKey));
    }

    /// <summary>
    /// Changes the cached record, saves it and returns the decrypted JSON. It needs a live host,
    /// since it reads the entry back from World.Current, and changes from earlier calls for the
    /// same T are still in the record.
    /// </summary>
    private static string StoredJson<T>(Action<T> change) where T : class, new()
    {
        DataManager<T>.StartRealMode();
        change(DataManager<T>.Data);
        DataManager<T>.Save();
        var stored = World.Current.Settings.GetString(typeof(T).FullName!);
        var json = SaveCipher.Decrypt(stored);
        // Encrypting the JSON again must give the identical text. Decryption alone could hide
        // differences, such as a byte order mark that the reader skips.
        Assert.Equal(SaveCipher.Encrypt(json), stored);   // the ciphertext alone, nothing before or after it
        return json;
    }

    /// <summary>Damage kind, and what the log names as the failure.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "not base64", "FormatException" },
        { "bad length", "CryptographicException" },
        { "bad padding", "CryptographicException" },
        { "other key", "CryptographicException" },
        { "not json", "JsonException" },
        { "json null", "JSON null" },
        { "wrong type", "JsonException" },
    };

    /// <summary>
    /// Each kind gets one step further than a plain failure would: 15 bytes decode from Base64 but
    /// are no multiple of the 16-byte AES block, 32 bytes are two whole blocks with wrong padding,
    /// and "stage=12" decrypts well but doesn't parse. "null" parses without an exception, so the
    /// log has its own wording for it. A wrong key can by chance leave valid padding, so changing
    /// that text or key may change which failure is reported.
    /// </summary>
    private static string Damaged(string kind) => kind switch
    {
        "not base64" => "%%% not base64 %%%",
        "bad length" => Convert.ToBase64String(new byte[15]),
        "bad padding" => Convert.ToBase64String(new byte[32]),
        "other key" => SaveCipher.Encrypt("{\"stage\":12,\"currentChar\":0,\"unlockedChar\":[0]}", key: "another-key-of-32-characters-...", iv: SaveCipher.BuildIV),
        "not json" => SaveCipher.Encrypt("stage=12"),
        "json null" => SaveCipher.Encrypt("null"),
        "wrong type" => SaveCipher.Encrypt("{\"stage\":\"twelve\"}"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Runs once for each row of Damages. The order matters to a player: the raw text must be on
    /// disk before the default takes its place under the same key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void Unreadable_entry_is_kept_aside_then_the_default_is_used_and_saved_at_once(string kind, string failure)
    {
        using var host = new HeadlessHost();
        var damaged = Damaged(kind);
        // Written straight into the settings before the first read, since a record already in
        // memory would be returned without looking at the entry.
        host.World.Settings.SetString(LocalKey, damaged);
        DataManager<LocalData>.StartRealMode();
        int updates = 0;
        DataManager<LocalData>.DataUpdated.Subscribe(() => updates++);

        var data = DataManager<LocalData>.Data;

        Assert.Equal(1, data.stage);
        Assert.Equal(1, updates);
        var file = Reopen(host);
        Assert.Equal(DefaultLocalStored, file.GetString(LocalKey));
        var kept = Assert.Single(KeptFiles(host));
        // The stored text is kept as it was, still encrypted or garbled, so it must match
        // character for character.
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Equal([LocalKey], file.Keys);   // the settings file holds the record only, not its damage
        // The log must name both the record and the cause, and a warning must give the path of the
        // kept file so that it can be found.
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(LocalKey) && e.Message.Contains(failure));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(kept));
    }

    [Fact]
    public void A_later_damage_is_kept_beside_the_earlier_one_and_texts_kept_by_earlier_builds_move_out_of_the_settings()
    {
        using var host = new HeadlessHost();
        var settings = host.World.Settings;
        DataManager<LocalData>.StartRealMode();
        // Unreadable in two ways: it is encrypted under another key, and its JSON is cut short.
        var first = SaveCipher.Encrypt("{\"stage\":30", key: "another-key-of-32-characters-...");
        var second = "garbage";
        // These two are entries inside the settings file, not files of their own; loading
        // LocalData is expected to move them out.
        settings.SetString(LocalKey + ".unreadable", "kept by an earlier build");
        settings.SetString(LocalKey + ".unreadable.2", "kept by an earlier build, 2");

        settings.SetString(LocalKey, first);
        _ = DataManager<LocalData>.Data;
        settings.SetString(LocalKey, second);
        // Drops the cached record so that the next read goes back to the settings; without it the
        // second damaged text would never be looked at.
        DataManager<LocalData>.Clear();
        _ = DataManager<LocalData>.Data;

        // Compared as a set because the test is about no text being lost, not about order: two
        // older texts and two new ones make four.
        var texts = KeptFiles(host).Select(File.ReadAllText).ToHashSet();
        Assert.True(texts.SetEquals(["kept by an earlier build", "kept by an earlier build, 2", first, second]), string.Join(" | ", texts));
        var file = Reopen(host);
        Assert.Equal([LocalKey], file.Keys);
        Assert.Equal(DefaultLocalStored, file.GetString(LocalKey));
    }

    [Fact]
    public void A_store_not_in_real_mode_hands_out_defaults_and_never_reads_or_writes_the_settings()
    {
        var folder = TempFolder();
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, SettingsStore.FileName);
            // Puts a valid save on disk before any host exists, so a read would succeed and show
            // stage 9 if the inert store did look.
            new SettingsStore(path).SetString(LocalKey, SaveCipher.Encrypt("{\"stage\":9,\"currentChar\":1,\"unlockedChar\":[0,1]}"));
            var before = File.ReadAllBytes(path);

            using var host = new HeadlessHost(dataDirectory: folder);
            int updates = 0;
            DataManager<LocalData>.DataUpdated.Subscribe(() => updates++);
            var data = DataManager<LocalData>.Data;
            Assert.Equal(1, data.stage);   // the stored 9 is not read
            data.stage = 5;
            // Changes the record in memory only. The read and this save together raise DataUpdated
            // once, while the file stays the same byte for byte.
            DataManager<LocalData>.Save();
            Assert.Equal(1, updates);
            Assert.Equal(before, File.ReadAllBytes(path));

            var prefs = DataManager<PreferenceData>.Data;
            Assert.Equal((1f, 1f, true, 0), (prefs.musicVolume, prefs.soundVolume, prefs.hapticVibration, prefs.mainMenuIndex));
            Assert.False(host.World.Settings.HasKey("Project.PreferenceData"));

            // Delete has no real-mode step: it removes the entry in either mode
            DataManager<LocalData>.Delete();
            Assert.False(Reopen(host).HasKey(LocalKey));
            Assert.Equal(1, updates);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Save_with_no_record_in_memory_keeps_the_stored_record_and_still_raises_DataUpdated()
    {
        using var host = new HeadlessHost();
        DataManager<LocalData>.StartRealMode();
        DataManager<LocalData>.Data.stage = 4;
        DataManager<LocalData>.Save();
        var stored = host.World.Settings.GetString(LocalKey);
        int updates = 0;
        DataManager<LocalData>.DataUpdated.Subscribe(() => updates++);

        // With the record dropped, Save has nothing to write. If it stored a new default instead,
        // stage 4 would be lost, which the last read would show as 1.
        DataManager<LocalData>.Clear();
        DataManager<LocalData>.Save();

        Assert.Equal(1, updates);
        Assert.Equal(stored, Reopen(host).GetString(LocalKey));
        Assert.Equal(4, DataManager<LocalData>.Data.stage);
    }

    [Fact]
    public void A_new_world_has_its_own_inert_store_with_no_record_and_no_subscribers()
    {
        Counter counter;
        Torvel.Core.SimpleSubject subject;
        using (var host = new HeadlessHost())
        {
            DataManager<LocalData>.StartRealMode();
            DataManager<LocalData>.Data.stage = 3;
            counter = new Counter();
            subject = DataManager<LocalData>.DataUpdated;
            // Subscribed after the record was first read, so the event from storing the default
            // isn't counted and any hit would have to come from the second world.
            subject.Subscribe(counter.Hit);
        }
        using (var host = new HeadlessHost())
        {
            Assert.False(DataManager<LocalData>.IsRealMode);
            Assert.NotSame(subject, DataManager<LocalData>.DataUpdated);
            Assert.Equal(1, DataManager<LocalData>.Data.stage);
            // Raises the new world's subject. A count of 0 shows that the old subscriber was not
            // carried over.
            DataManager<LocalData>.Save();
            Assert.Equal(0, counter.Hits);
        }
    }

    /// <summary>
    /// Declared outside both host blocks by its user, so the count can still be read after the
    /// first world is gone.
    /// </summary>
    private sealed class Counter
    {
        public int Hits { get; private set; }
        public void Hit() => Hits++;
    }
}

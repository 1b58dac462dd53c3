/*
 * Launches the game on saved records that hold out-of-range, null or missing values, and checks
 * what is played, what is logged and what is stored afterwards. The order matters in each test:
 * the encrypted record goes into the world's settings first, and only then is the start scene
 * built or StartRealMode called, so that the load finds it. Launch does this for the local record
 * and StoredJson reads the result back from the settings file. The last two tests load the records
 * without a scene.
 */
using Project.Screens.Title;

namespace Shoal.Game.Tests.Data;

/// <summary>A saved local record with values the game cannot play, launched as the player would.</summary>
public sealed class SavedValueTests
{
    private const string LocalKey = "Project.LocalData";

    /// <summary>
    /// Returns a host that has run one frame after the scene was built. The caller owns it and must
    /// dispose it.
    /// </summary>
    private static HeadlessHost Launch(string savedJson)
    {
        var host = ScreenFixture.Host();
        host.World.Settings.SetString(LocalKey, SaveCipher.Encrypt(savedJson));
        StartScene.Build();
        host.Frame();
        return host;
    }

    /// <summary>
    /// Opens a second SettingsStore on the same file, so the assertion sees what was written to
    /// disk and not what the running world holds in memory.
    /// </summary>
    private static string StoredJson(HeadlessHost host)
        => SaveCipher.Decrypt(new SettingsStore(host.World.Settings.FilePath).GetString(LocalKey));

    /// <summary>
    /// Stages below 1 become 1 and the largest int becomes MaxStage, while a bad character becomes
    /// 0 and leaves stage 4 alone. In the last row only the list is missing, so character 1 must
    /// survive the mending.
    /// </summary>
    [Theory]
    [InlineData("{\"stage\":-5,\"currentChar\":0,\"unlockedChar\":[0]}", 1, 0, "stage -5")]
    [InlineData("{\"stage\":0,\"currentChar\":0,\"unlockedChar\":[0]}", 1, 0, "stage 0")]
    [InlineData("{\"stage\":2147483647,\"currentChar\":0,\"unlockedChar\":[0]}", RecordChecks.MaxStage, 0, "stage 2147483647")]
    [InlineData("{\"stage\":4,\"currentChar\":-1,\"unlockedChar\":[0]}", 4, 0, "character -1")]
    [InlineData("{\"stage\":4,\"currentChar\":2,\"unlockedChar\":[0]}", 4, 0, "character 2")]
    [InlineData("{\"stage\":4,\"currentChar\":1,\"unlockedChar\":null}", 4, 1, "unlockedChar is missing")]
    public void A_saved_value_out_of_range_launches_a_playable_stage_and_is_stored_mended(string saved, int stage, int character, string warning)
    {
        using var host = Launch(saved);

        // The warning must start with the settings key and quote the rejected value, so a log line
        // about another record cannot satisfy the test.
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(LocalKey) && e.Message.Contains(warning));
        var title = EngineObject.FindObjectOfType<TitleScreenView>()!;
        Assert.Equal($"Stage {stage}", title.stageText!.Value);
        var view = Wins.LiveStage();
        // The course length shows that the mended stage is really the one played: stages 1 and 4
        // expect 80, MaxStage expects 100.
        Assert.Equal(stage > 9 ? 100 : 80, view.courseView!.courseData!.count);
        Assert.NotEmpty(view.runner!.fishes);   // a school on the course, not an empty scene
        Assert.Equal(character, view.runner.GetComponent<Character>()!.characterSequenceNumber);
        var stored = StoredJson(host);
        // The fragment relies on stage and currentChar being written next to each other in that
        // order.
        Assert.Contains($"\"stage\":{stage},\"currentChar\":{character},", stored);
        Assert.Contains("\"unlockedChar\":[", stored);
    }

    /// <summary>
    /// Volumes are brought to the nearer end of 0 to 1: 5 becomes 1 and -2 becomes 0, while the
    /// other volume of the same record keeps its value. A null warning marks the row where nothing
    /// may be reported.
    /// </summary>
    [Theory]
    [InlineData("{\"musicVolume\":5,\"soundVolume\":0.25}", 1f, 0.25f, "musicVolume 5")]
    [InlineData("{\"musicVolume\":0.4,\"soundVolume\":-2}", 0.4f, 0f, "soundVolume -2")]
    [InlineData("{\"musicVolume\":0.4,\"soundVolume\":0.6}", 0.4f, 0.6f, null)]
    public void Saved_volumes_are_applied_at_launch_and_one_out_of_range_is_brought_into_it(string saved, float music, float sound, string? warning)
    {
        const string key = "Project.PreferenceData";
        using var host = ScreenFixture.Host();
        host.World.Settings.SetString(key, SaveCipher.Encrypt(saved));
        StartScene.Build();
        host.Frame();

        Assert.Equal((music, sound), (Torvel.Core.Sound.SoundManager.GlobalMusicVolume, Torvel.Core.Sound.SoundManager.GlobalSoundsVolume));
        bool warned = Debug.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith(key));
        // Checked in both directions, so a warning about the sound record of the third row fails
        // as well.
        Assert.Equal(warning is not null, warned);
        if (warning is null) return;
        Assert.Contains(Debug.Entries, e => e.Message.StartsWith(key) && e.Message.Contains(warning));
        var stored = SaveCipher.Decrypt(new SettingsStore(host.World.Settings.FilePath).GetString(key));
        // Invariant formatting keeps the decimal point on machines whose culture writes a comma,
        // which would never match the JSON.
        Assert.Contains(FormattableString.Invariant($"\"musicVolume\":{music},\"soundVolume\":{sound},"), stored);
    }

    /// <summary>
    /// Adding one to int.MaxValue in unchecked arithmetic gives a negative number. The launch
    /// already brings the stage down to MaxStage, and the win must then leave it there in the data,
    /// in the file, on the title and in the next course.
    /// </summary>
    [Fact]
    public void A_win_at_the_largest_stage_stays_there_instead_of_wrapping_negative()
    {
        using var host = Launch($"{{\"stage\":{int.MaxValue},\"currentChar\":0,\"unlockedChar\":[0]}}");

        Wins.Play(host);

        Assert.Equal(RecordChecks.MaxStage, DataManager<LocalData>.Data.stage);
        Assert.Contains($"\"stage\":{RecordChecks.MaxStage},", StoredJson(host));
        Assert.Equal($"Stage {RecordChecks.MaxStage}", EngineObject.FindObjectOfType<TitleScreenView>()!.stageText!.Value);
        Assert.Equal(100, Wins.LiveStage().courseView!.courseData!.count);
    }

    [Fact]
    public void Missing_members_take_their_defaults_without_a_warning_and_a_sound_record_is_not_rewritten()
    {
        using var host = ScreenFixture.Host();
        // The encrypted text is kept for the comparison at the end. Writing the record again would
        // add the members missing here, so the stored text would no longer be equal.
        var stored = SaveCipher.Encrypt("{\"stage\":6}");
        host.World.Settings.SetString(LocalKey, stored);
        DataManager<LocalData>.StartRealMode();

        var data = DataManager<LocalData>.Data;

        // Stage 6 comes from the record; currentChar 0 and the list holding only 0 are the
        // defaults for what it leaves out.
        Assert.Equal((6, 0), (data.stage, data.currentChar));
        Assert.Equal([0], data.unlockedChar);
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(stored, new SettingsStore(host.World.Settings.FilePath).GetString(LocalKey));
    }

    [Fact]
    public void Missing_lists_of_the_player_record_become_empty_and_empty_entries_are_dropped()
    {
        // This host is created without registering game content, which is why there is no
        // character catalogue to check against.
        using var host = new HeadlessHost();
        host.World.Settings.SetString("Project.PlayerData",
            SaveCipher.Encrypt("{\"musicVolume\":0.5,\"stageResults\":[null,{\"stageID\":\"a\",\"results\":2}]}"));
        host.World.Settings.SetString(LocalKey, SaveCipher.Encrypt("{\"stage\":2,\"unlockedChar\":null}"));
        DataManager<PlayerData>.StartRealMode();
        DataManager<LocalData>.StartRealMode();

        // Two entries are saved, one null and one real. Single fails if the null stays in the list
        // or if the real entry is dropped with it.
        var result = Assert.Single(DataManager<PlayerData>.Data.stageResults);
        Assert.Equal("a", result.stageID);
        Assert.Equal([0], DataManager<LocalData>.Data.unlockedChar);
        // no catalogue in this world: the character is left as it was, not judged
        Assert.DoesNotContain(Debug.Entries, e => e.Message.Contains("catalogue"));
    }
}

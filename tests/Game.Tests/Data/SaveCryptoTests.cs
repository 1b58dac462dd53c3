/*
 * Checks where the save key and IV come from: the build's values, values assigned to SaveCrypto,
 * or two environment variables. Each case opens a HeadlessHost, since a new world starts from the
 * environment or the build values again, and most then read LocalData and decrypt the entry with
 * SaveCipher. Environment variables belong to the whole process, so tests that set them do so
 * before opening the host and remove them in a finally block.
 */
namespace Shoal.Game.Tests.Data;

/// <summary>
/// Test classes in one xUnit collection don't run in parallel with each other, which matters here
/// because of the process-wide variables.
/// </summary>
[Collection(RunsAlone.Name)]
public sealed class SaveCryptoTests
{
    /// <summary>
    /// 32 and 16 characters, so both have valid lengths and differ from the build's values.
    /// </summary>
    private const string OtherKey = "0123456789abcdef0123456789ABCDEF";
    private const string OtherIV = "fedcba9876543210";

    [Fact]
    public void A_configured_key_and_iv_encrypt_the_saves_and_a_new_world_goes_back_to_the_build_values()
    {
        using (var host = new HeadlessHost())
        {
            Assert.Equal((SaveCipher.BuildKey, SaveCipher.BuildIV), (SaveCrypto.AesKey, SaveCrypto.AesIV));
            // Assigned before the first read, because that read encrypts and stores the default at
            // once.
            SaveCrypto.AesKey = OtherKey;
            SaveCrypto.AesIV = OtherIV;
            DataManager<LocalData>.StartRealMode();
            _ = DataManager<LocalData>.Data;
            var stored = host.World.Settings.GetString("Project.LocalData");
            Assert.Equal("{\"stage\":1,\"currentChar\":0,\"unlockedChar\":[0]}", SaveCipher.Decrypt(stored, OtherKey, OtherIV));
            Assert.DoesNotContain(Debug.Entries, e => e.Message.Contains(OtherKey) || e.Message.Contains(OtherIV));
        }
        using (new HeadlessHost())
            Assert.Equal((SaveCipher.BuildKey, SaveCipher.BuildIV), (SaveCrypto.AesKey, SaveCrypto.AesIV));
    }

    /// <summary>
    /// An empty argument means that half is not tried, so each row tests one setter: keys of 5 and
    /// 33 bytes, then IVs of 5 and 18.
    /// </summary>
    [Theory]
    [InlineData("short", "")]
    [InlineData(OtherKey + "x", "")]
    [InlineData("", "short")]
    [InlineData("", "fedcba9876543210é")]   // 17 characters but 18 bytes: the byte count decides
    public void A_key_or_iv_of_the_wrong_length_is_refused_and_the_old_value_stays(string key, string iv)
    {
        using var host = new HeadlessHost();
        if (key.Length > 0)
        {
            var ex = Assert.Throws<ArgumentException>(() => SaveCrypto.AesKey = key);
            // The message must state the needed length but not repeat the rejected key, which
            // could otherwise end up in a log.
            Assert.Contains("32", ex.Message);
            Assert.DoesNotContain(key, ex.Message);
        }
        if (iv.Length > 0)
        {
            var ex = Assert.Throws<ArgumentException>(() => SaveCrypto.AesIV = iv);
            Assert.Contains("16", ex.Message);
        }
        Assert.Equal((SaveCipher.BuildKey, SaveCipher.BuildIV), (SaveCrypto.AesKey, SaveCrypto.AesIV));
    }

    /// <summary>
    /// Passing null removes the variable; both rows must end with no reported problem and a save
    /// that opens with the build's key and IV.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_unset_or_empty_variable_means_the_build_values(string? value)
    {
        try
        {
            Environment.SetEnvironmentVariable(SaveCrypto.KeyVariable, value);
            Environment.SetEnvironmentVariable(SaveCrypto.IvVariable, value);
            using var host = new HeadlessHost();
            Assert.Null(SaveCrypto.EnvironmentProblem());
            Assert.Equal((SaveCipher.BuildKey, SaveCipher.BuildIV), (SaveCrypto.AesKey, SaveCrypto.AesIV));
            DataManager<LocalData>.StartRealMode();
            _ = DataManager<LocalData>.Data;
            Assert.Contains("\"stage\":1", SaveCipher.Decrypt(host.World.Settings.GetString("Project.LocalData")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(SaveCrypto.KeyVariable, null);
            Environment.SetEnvironmentVariable(SaveCrypto.IvVariable, null);
        }
    }

    [Fact]
    public void The_environment_sets_the_key_and_a_bad_value_fails_loudly_without_touching_the_save()
    {
        try
        {
            Environment.SetEnvironmentVariable(SaveCrypto.KeyVariable, OtherKey);
            Environment.SetEnvironmentVariable(SaveCrypto.IvVariable, OtherIV);
            // Both variables are already set, so the save must open with the other pair and not
            // with SaveCipher's defaults.
            using (var host = new HeadlessHost())
            {
                DataManager<LocalData>.StartRealMode();
                DataManager<LocalData>.Data.stage = 2;
                DataManager<LocalData>.Save();
                Assert.Contains("\"stage\":2", SaveCipher.Decrypt(host.World.Settings.GetString("Project.LocalData"), OtherKey, OtherIV));
            }

            // Only the key turns bad while the IV stays valid, so the error must name the key's
            // variable.
            Environment.SetEnvironmentVariable(SaveCrypto.KeyVariable, "too short");
            using (var host = new HeadlessHost())
            {
                host.World.Settings.SetString("Project.LocalData", "kept as it is");
                DataManager<LocalData>.StartRealMode();
                // StartRealMode itself passes; the error comes from the first read, before the
                // entry is treated as damaged. Falling back to a default here would overwrite a
                // save that the right key could still open.
                var ex = Assert.Throws<InvalidOperationException>(() => DataManager<LocalData>.Data);
                Assert.Contains(SaveCrypto.KeyVariable, ex.Message);
                Assert.DoesNotContain("too short", ex.Message);
                // a wrong setting is not a damaged save: nothing is kept aside or replaced
                Assert.Equal("kept as it is", host.World.Settings.GetString("Project.LocalData"));
                Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.unreadable-*"));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(SaveCrypto.KeyVariable, null);
            Environment.SetEnvironmentVariable(SaveCrypto.IvVariable, null);
        }
    }
}

using Xunit;

namespace Shoal.Engine.Tests.Settings;

public sealed class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_and_the_world_uses_its_data_folder()
    {
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        Assert.Equal(Path.Combine(host.DataDirectory, SettingsStore.FileName), store.FilePath);
        Assert.True(store.SetString("save", "abc"));
        store.SetInt("n", 42);
        store.SetFloat("vol", 0.25f);
        var reopened = new SettingsStore(store.FilePath);
        Assert.Equal("abc", reopened.GetString("save"));
        Assert.Equal(42, reopened.GetInt("n"));
        Assert.Equal(0.25f, reopened.GetFloat("vol"));
        Assert.Equal("fallback", reopened.GetString("missing", "fallback"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Empty(Directory.GetFiles(host.DataDirectory, "*.tmp"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_value_intact()
    {
        using var host = new HeadlessHost();
        var store = host.World.Settings;
        store.SetString("save", "old");
        store.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(store.SetString("save", "new"));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("power cut"));
        Assert.Equal("old", new SettingsStore(store.FilePath).GetString("save"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u00ff\u00fe garbage")]
    public void An_unreadable_file_is_kept_aside_and_an_empty_store_is_used(string content)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDirectory, SettingsStore.FileName);
        File.WriteAllText(path, content);
        var store = new SettingsStore(path);
        Assert.False(store.HasKey("save"));
        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(store.KeptAsidePath!));
        store.SetString("save", "fresh");
        Assert.Equal("fresh", new SettingsStore(path).GetString("save"));
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
    }
}

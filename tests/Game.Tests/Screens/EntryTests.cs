using System.Globalization;
using Project.Screens.Title;
using Shoal.Game.Tests.Data;
using Torvel.Core.Sound;
using static Shoal.Game.Tests.Support.ScreenFixture;

namespace Shoal.Game.Tests.Screens;

public sealed class EntryTests
{
    private const string LocalKey = "Project.LocalData";

    private static HeadlessHost Launch(int? savedStage = null)
    {
        var host = Host();
        if (savedStage is { } stage)
        {
            var json = $"{{\"stage\":{stage.ToString(CultureInfo.InvariantCulture)},\"currentChar\":0,\"unlockedChar\":[0]}}";
            host.World.Settings.SetString(LocalKey, SaveCipher.Encrypt(json));
        }
        StartScene.Build();
        host.Frame();
        return host;
    }

    [Theory]
    [InlineData(null, 1, 80)]   // first launch: the default record
    [InlineData(7, 7, 85)]
    public void Launch_opens_the_title_with_the_saved_stage_and_builds_that_stage(int? saved, int shown, int courseLength)
    {
        using var host = Launch(saved);

        var stored = SaveCipher.Decrypt(new SettingsStore(host.World.Settings.FilePath).GetString(LocalKey));
        Assert.Contains($"\"stage\":{shown}", stored);
        var title = EngineObject.FindObjectOfType<TitleScreenView>()!;
        Assert.Equal($"Stage {shown}", title.stageText!.Value);
        Assert.Equal(courseLength, EngineObject.FindObjectOfType<StageView>()!.courseView!.courseData!.count);
        Assert.Contains($"\"level\":\"{shown}\"", Assert.Single(AnalyticsLines("progression_start")));
        Assert.Null(CoinCreator.Instance!.Transform.Parent);   // the coin spawner, at the scene root
#if DEBUG
        Assert.True(Debug.LogEnabled);
#else
        Assert.False(Debug.LogEnabled);   // release builds are silent
#endif
    }

    [Fact]
    public void Saving_the_local_record_applies_the_preference_volumes_again()
    {
        using var host = Launch();
        Assert.Equal((1f, 1f), (SoundManager.GlobalMusicVolume, SoundManager.GlobalSoundsVolume));
        SoundManager.GlobalMusicVolume = 0.2f;
        SoundManager.GlobalSoundsVolume = 0.3f;

        DataManager<LocalData>.Data.stage++;
        DataManager<LocalData>.Save();

        Assert.Equal((1f, 1f), (SoundManager.GlobalMusicVolume, SoundManager.GlobalSoundsVolume));
    }

    [Fact]
    public void Going_to_the_background_does_nothing_and_each_resume_logs_one_app_activation()
    {
        using var host = Launch();
        Assert.Single(AnalyticsLines("app_activation"));   // the launch's

        host.World.SetApplicationPaused(true);
        host.Frame();
        Assert.Single(AnalyticsLines("app_activation"));

        host.World.SetApplicationPaused(false);
        Assert.Equal(2, AnalyticsLines("app_activation").Count);
        host.World.SetApplicationPaused(true);
        host.World.SetApplicationPaused(false);
        Assert.Equal(3, AnalyticsLines("app_activation").Count);
    }

    [Fact]
    public void A_newer_AnalyticsListener_destroys_the_older_at_once_and_each_start_initialises_without_a_consent_request()
    {
        using var host = Launch();
        var first = AnalyticsListener.Instance!;
        Assert.True(first.SceneObject.SurvivesSceneLoad);
        Assert.Single(AnalyticsLines("initialize"));

        var second = new SceneObject("Listener 2").AddComponent<AnalyticsListener>();

        Assert.True(first.SceneObject.IsDestroyed);   // now, not at the end of a frame
        Assert.Same(second, AnalyticsListener.Instance);
        Assert.True(second.SceneObject.SurvivesSceneLoad);
        host.Frame();
        Assert.Equal(2, AnalyticsLines("initialize").Count);
        Assert.Equal(0, TrackingConsent.Requests);
    }
}

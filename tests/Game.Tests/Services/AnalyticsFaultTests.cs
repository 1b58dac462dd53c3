/*
 * Makes the analytics file impossible to write and then plays from the start scene to the boss, to
 * show that the game carries on and logs a single warning. The obstacle must be in place before
 * the scene is built, because events are sent from then on. Later steps trigger more events, so a
 * warning repeated per event would be caught.
 */
using Project.Game.Enemy;
using Project.Screens.Title;

namespace Shoal.Game.Tests.Services;

public sealed class AnalyticsFaultTests
{
    [Theory]
    [InlineData("folder")]
    [InlineData("/dev/full")]
    public void Analytics_that_cannot_write_never_stop_the_game_and_say_so_once(string target)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = ScreenFixture.Host();
        var path = Path.Combine(host.DataDirectory, Analytics.FileName);
        // A non-empty folder under the file's own name makes opening it fail, while the link to
        // /dev/full fails on writing, with a disk-full error.
        if (target == "folder") Directory.CreateDirectory(Path.Combine(path, "in the way"));
        else File.CreateSymbolicLink(path, target);
        StartScene.Build();
        host.Frame();

        var stage = Wins.LiveStage();
        var title = EngineObject.FindObjectOfType<TitleScreenView>()!;
        host.Drag(new Vector2(270, 480), new Vector2(300, 480), steps: 3);
        Assert.True(title.IsDestroyed);   // the run started and the title went

        TestStage.SkipToGoal(host, stage.runner!, before: 0.2f, maxFrames: 60);   // progression complete is sent here
        host.Frame();
        Assert.Equal(BossState.Attack, stage.boss!.state);
        SocialSdk.LogAppActivation();
        host.World.SetApplicationPaused(false);

        Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Analytics events cannot be written"));
    }
}

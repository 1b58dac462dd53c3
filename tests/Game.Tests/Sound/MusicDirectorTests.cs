/*
 * Follows the music through real scenes built by StartScene. The tests skip the run to the goal to
 * reach the boss, then read volumes and the current music ID to see which theme leads. One group
 * changes the scene under the director and compares its answer with a plain walk over the roots,
 * which serves as the reference rule. The mute test runs two hosts one after the other on one data
 * folder, so the setting has to survive on disk.
 */
using Project.Audio;
using Project.Game.Enemy;
using Project.Screens.Settings;
using Torvel.Core.Sound;
using static Shoal.Game.Tests.Support.Taps;

namespace Shoal.Game.Tests.Sound;

/// <summary>The music in the real start scene: which theme plays, its cross-fades, and mute over it.</summary>
public sealed class MusicDirectorTests
{
    /// <summary>
    /// Builds the start scene and runs two frames so that the music is already playing when a test
    /// looks for it. Passing the same folder again gives a later host the data saved by an earlier
    /// one.
    /// </summary>
    private static HeadlessHost Game(string? folder = null)
    {
        var host = new HeadlessHost(content: GameContent.Register, dataDirectory: folder);
        StartScene.Build();
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Searches the audio sources on the sound manager's own object. During a cross-fade both
    /// themes have a playing source, so the name decides which is returned; null means that theme
    /// has stopped or never started.
    /// </summary>
    private static AudioSource? Playing(string name)
    {
        foreach (var source in EngineObject.FindObjectOfType<SoundManager>()!.SceneObject.GetComponents<AudioSource>())
            if (source.IsPlaying && source.Clip?.Name == name) return source;
        return null;
    }

    [Fact]
    public void The_ambience_fades_in_the_boss_theme_cross_fades_in_at_the_boss_and_the_ambience_returns_after_the_win()
    {
        using var host = Game();
        var ambient = Playing(MusicNames.Ambient)!;
        float first = ambient.Volume;
        host.RunFrames(30);
        Assert.True(ambient.Volume > first);   // fading in from silence
        // At 60 frames a second this is one full fade; the factor of 30 further down gives half of
        // one.
        host.RunFrames((int)(MusicDirector.FadeSeconds * 60));
        Assert.Equal(0.8f, ambient.Volume, 3);  // the entry's own volume once faded in

        var stage = Wins.LiveStage();
        TestStage.StartRun(host);
        TestStage.SkipToGoal(host, stage.runner!, before: 0.2f, maxFrames: 60);
        host.Frame();
        var boss = Playing(MusicNames.Boss)!;
        Assert.Equal(MusicNames.Boss, SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!.Clip!.Name);
        // half-way through the cross-fade both sound, one falling, one rising
        host.RunFrames((int)(MusicDirector.FadeSeconds * 30));
        // Half of the full 0.8 is 0.4, and the range leaves 0.2 either way for the frames spent
        // around the start of the fade.
        Assert.InRange(ambient.Volume, 0.2f, 0.6f);
        Assert.InRange(boss.Volume, 0.2f, 0.6f);

        // the win brings the ambience back the same way
        var monster = stage.boss!;
        while (monster.state != BossState.Die) monster.TakeDamage();
        host.Frame();
        host.Frame();
        // Looked up again through the current ID, since the returning ambience need not play on
        // the source held in ambient.
        var back = SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!;
        Assert.Equal(MusicNames.Ambient, back.Clip!.Name);
        float rising = back.Volume, falling = boss.Volume;
        host.RunFrames(10);
        Assert.True(back.Volume > rising && boss.Volume < falling);
        host.RunFrames((int)(MusicDirector.FadeSeconds * 60));
        Assert.Null(Playing(MusicNames.Boss));
        Assert.Equal(0.8f, back.Volume, 3);
    }

    /// <summary>
    /// Ways to alter the scene while the boss fight is on, each applied to the stage whose fight
    /// the director has already noticed.
    /// </summary>
    public enum Change { RootOff, RootOffAndOn, PutUnderAnother, PutBackAsRoot, Destroyed, AnotherStageBeside, AnotherStageAlone, Disposed }

    // the rule walked out over every root, as the director read it before it kept the stage it met
    internal static bool WalkedBossFight()
    {
        foreach (var root in World.Current.Roots)
        {
            if (root.IsDestroyed || !root.ActiveSelf) continue;
            // The view must sit on the root itself, so a stage moved under another object no
            // longer counts, even though it is still alive and active.
            if (root.GetComponent<StageView>() is not { IsDisposed: false, runner: { IsDestroyed: false } r }) continue;
            // A fight lasts from reaching the goal until the runner has won or died, and needs at
            // least one fish left.
            if (r.ReachGoal.Value && r.state is not (RunnerBase.State.Win or RunnerBase.State.Die) && r.fishCount > 0) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(Change.RootOff, false)]
    [InlineData(Change.RootOffAndOn, true)]
    [InlineData(Change.PutUnderAnother, false)]
    [InlineData(Change.PutBackAsRoot, true)]
    [InlineData(Change.Destroyed, false)]
    [InlineData(Change.AnotherStageBeside, true)]
    [InlineData(Change.AnotherStageAlone, false)]
    [InlineData(Change.Disposed, false)]
    public void The_stage_it_keeps_answers_as_the_walk_over_the_roots_when_the_scene_changes_under_it(Change change, bool fight)
    {
        using var host = Game();
        var director = EngineObject.FindObjectOfType<MusicDirector>()!;
        var stage = Wins.LiveStage();
        TestStage.StartRun(host);
        TestStage.SkipToGoal(host, stage.runner!, before: 0.2f, maxFrames: 60);
        host.Frame();
        Assert.True(director.InBossFight());
        Assert.Equal(MusicNames.Boss, director.Playing);

        var node = stage.SceneObject;
        switch (change)
        {
            case Change.RootOff: node.SetActive(false); break;
            case Change.RootOffAndOn:
                node.SetActive(false);
                // Asking while the stage is off makes the director answer no once, so the later
                // yes shows that it can take up the same stage again.
                Assert.False(director.InBossFight());
                node.SetActive(true);
                break;
            case Change.PutUnderAnother: node.Transform.SetParent(new SceneObject("Holder").Transform); break;
            case Change.PutBackAsRoot:
                node.Transform.SetParent(new SceneObject("Holder").Transform);
                Assert.False(director.InBossFight());
                node.Transform.SetParent(null);
                break;
            case Change.Destroyed: EngineObject.DestroyImmediate(node); break;
            case Change.AnotherStageBeside: TestStage.Build(2); break;
            case Change.AnotherStageAlone:
                TestStage.Build(2);
                // Asked with both stages present, so the director has met the fighting one again
                // just before it is destroyed; the new stage has not reached its goal and gives no
                // fight.
                Assert.True(director.InBossFight());
                EngineObject.DestroyImmediate(node);
                break;
            case Change.Disposed: stage.Dispose(); break;
        }
        // The reference is checked against the expected value first, so a mistake in the walk
        // cannot hide one in the director.
        Assert.Equal(fight, WalkedBossFight());
        Assert.Equal(fight, director.InBossFight());
        host.Frame();
        // Compared with the walk and not with the fixed value, because the frame just run may
        // itself have moved the fight on.
        Assert.Equal(WalkedBossFight(), director.InBossFight());
    }

    public enum MuteBy { MKey, SettingsSwitch }

    [Theory]
    [InlineData(MuteBy.MKey)]
    [InlineData(MuteBy.SettingsSwitch)]
    public void Mute_silences_the_music_too_and_holds_in_the_next_run(MuteBy by)
    {
        // The unique name keeps parallel runs apart. Both hosts share the folder, and the first is
        // disposed before the second opens it.
        var folder = Path.Combine(Path.GetTempPath(), "shoal-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Game(folder))
            {
                host.RunFrames(120);
                var music = SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!;
                // Guards the zero checked below: without it, music that had never faded in would
                // pass as muted.
                Assert.True(music.Volume > 0.5f);
                if (by == MuteBy.MKey) host.Input.TapKey(Key.M);
                else
                {
                    host.Input.TapKey(Key.Escape);
                    host.Frame();
                    var settings = EngineObject.FindObjectOfType<SettingsView>()!;
                    Tap(host, settings.muteToggle!);
                    Assert.True(settings.muteToggle!.IsOn);
                }
                host.RunFrames(2);
                Assert.True(SoundManager.Muted);
                Assert.Equal(0f, music.Volume);
                // A sound started after muting must be silent as well, not just the music that was
                // already playing.
                Assert.Equal(0f, SoundManager.GetAudioSource(SoundManager.PlayLocalSound(SoundNames.Gate))!.Volume);
            }

            using (var again = Game(folder))
            {
                again.RunFrames(120);
                Assert.True(SoundManager.Muted);
                Assert.Equal(0f, SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!.Volume);
                // The key toggles, so this press lifts the mute loaded from the folder, and the
                // music must come back without being restarted by the test.
                again.Input.TapKey(Key.M);
                again.RunFrames(2);
                Assert.True(SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!.Volume > 0.5f);
            }
        }
        finally
        {
            // Runs even when an assertion fails, and after both hosts are disposed, so no folder
            // is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}

using Project.Audio;
using Project.Game.Enemy;
using Project.Screens.Settings;
using Torvel.Core.Sound;
using static Shoal.Game.Tests.Support.Taps;

namespace Shoal.Game.Tests.Sound;

/// <summary>The music in the real start scene: which theme plays, its cross-fades, and mute over it.</summary>
public sealed class MusicDirectorTests
{
    private static HeadlessHost Game(string? folder = null)
    {
        var host = new HeadlessHost(content: GameContent.Register, dataDirectory: folder);
        StartScene.Build();
        host.RunFrames(2);
        return host;
    }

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
        Assert.InRange(ambient.Volume, 0.2f, 0.6f);
        Assert.InRange(boss.Volume, 0.2f, 0.6f);

        // the win brings the ambience back the same way
        var monster = stage.boss!;
        while (monster.state != BossState.Die) monster.TakeDamage();
        host.Frame();
        host.Frame();
        var back = SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!;
        Assert.Equal(MusicNames.Ambient, back.Clip!.Name);
        float rising = back.Volume, falling = boss.Volume;
        host.RunFrames(10);
        Assert.True(back.Volume > rising && boss.Volume < falling);
        host.RunFrames((int)(MusicDirector.FadeSeconds * 60));
        Assert.Null(Playing(MusicNames.Boss));
        Assert.Equal(0.8f, back.Volume, 3);
    }

    public enum MuteBy { MKey, SettingsSwitch }

    [Theory]
    [InlineData(MuteBy.MKey)]
    [InlineData(MuteBy.SettingsSwitch)]
    public void Mute_silences_the_music_too_and_holds_in_the_next_run(MuteBy by)
    {
        var folder = Path.Combine(Path.GetTempPath(), "shoal-mute-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Game(folder))
            {
                host.RunFrames(120);
                var music = SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!;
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
                Assert.Equal(0f, SoundManager.GetAudioSource(SoundManager.PlayLocalSound(SoundNames.Gate))!.Volume);
            }

            using (var again = Game(folder))
            {
                again.RunFrames(120);
                Assert.True(SoundManager.Muted);
                Assert.Equal(0f, SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!.Volume);
                again.Input.TapKey(Key.M);
                again.RunFrames(2);
                Assert.True(SoundManager.GetAudioSource(SoundManager.CurrentMusicID)!.Volume > 0.5f);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

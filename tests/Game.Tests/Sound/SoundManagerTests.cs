/*
 * Checks SoundManager through its static calls, each test in its own HeadlessHost world whose
 * frames are advanced by hand. A Play call returns an integer id, GetAudioSource turns that id
 * into the source playing it, and the tests keep the source so they can inspect it after the id
 * has expired. Volume changes, fades and the release of finished ids take effect as frames run, so
 * the place of host.Frame() between a call and its assertion is part of what is tested. Sounds
 * come either from a catalogue registered as content or from clips made by Tone.
 */
using Torvel.Core.Sound;

namespace Shoal.Game.Tests.Sound;

public sealed class SoundManagerTests
{
    /// <summary>
    /// Builds a clip of zero samples at 1000 a second, so the length is exact and cheap: 0.2
    /// seconds gives 200 samples. The 60 second clips outlast the frames these tests run, so such a
    /// clip ends because it was stopped, not because it ran out.
    /// </summary>
    private static AudioClip Tone(string name, float seconds)
        => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Finds the manager's object by name among the root objects of the current world. A second
    /// match fails inside the loop, and no match fails at the type check, so callers get a single
    /// object that is not null.
    /// </summary>
    private static SceneObject ManagerObject()
    {
        SceneObject? found = null;
        foreach (var root in World.Current.Roots)
        {
            if (root.Name != SoundManager.ObjectName) continue;
            Assert.Null(found);   // only ever one
            found = root;
        }
        return Assert.IsType<SceneObject>(found);
    }

    [Theory]
    [InlineData("boom")]
    [InlineData("Bite")]    // names match case-sensitively
    [InlineData("bite ")]
    [InlineData("")]
    public void A_name_the_catalogue_lacks_logs_returns_minus_one_and_plays_nothing(string name)
    {
        using var host = new HeadlessHost(content: SoundContent.Register);

        Assert.Equal(-1, SoundManager.PlayLocalSound(name));

        Assert.Contains(new LogEntry(LogLevel.Error, "Local sound " + name + " not found!"), Debug.Entries);
        // The failed lookup still leaves a manager object behind, since ManagerObject would fail
        // without one, but no source was added to it.
        Assert.Empty(ManagerObject().GetComponents<AudioSource>());
    }

    [Fact]
    public void Two_quick_bites_overlap_with_different_ids_and_their_sources_are_reused_once_finished()
    {
        using var host = new HeadlessHost(content: SoundContent.Register);
        int first = SoundManager.PlayLocalSound("bite");
        // The frame between the two calls gives the first bite a head start, so it has finished by
        // the time the second one has.
        host.Frame();
        int second = SoundManager.PlayLocalSound("bite");

        Assert.Equal((0, 1), (first, second));   // the counter starts at 0
        var a = SoundManager.GetAudioSource(first)!;
        var b = SoundManager.GetAudioSource(second)!;
        Assert.NotSame(a, b);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal("bite", a.Clip!.Name);
        Assert.Equal(0.7f, b.Volume);   // the catalogue entry's own volume

        var manager = ManagerObject();
        Assert.NotNull(manager.GetComponent<SoundManager>());
        Assert.NotNull(manager.GetComponent<AudioListener>());
        Assert.True(manager.SurvivesSceneLoad);

        // An id stops resolving once its clip has ended and a frame has noticed it. Waiting for
        // the later bite therefore covers the earlier one too.
        host.RunUntil(() => SoundManager.GetAudioSource(second) is null, maxFrames: 30);
        Assert.Null(SoundManager.GetAudioSource(first));
        Assert.False(a.IsPlaying || b.IsPlaying);
        Assert.Null(a.Clip);

        // Ids go on counting while sources are recycled: the third bite gets id 2, yet the object
        // still holds two sources.
        int third = SoundManager.PlayLocalSound("bite");
        Assert.Equal(2, third);
        Assert.Equal(2, manager.GetComponents<AudioSource>().Count);   // a freed source was taken again
        Assert.True(SoundManager.GetAudioSource(third)!.IsPlaying);
    }

    [Fact]
    public void Global_volumes_reach_clips_already_playing_from_the_next_frame()
    {
        using var host = new HeadlessHost(content: SoundContent.Register);
        int music = SoundManager.PlayMusic(Tone("theme", 60f), volume: 0.5f);
        int effect = SoundManager.PlayLocalSound("explode");
        var musicSource = SoundManager.GetAudioSource(music)!;
        var effectSource = SoundManager.GetAudioSource(effect)!;
        host.Frame();
        Assert.Equal((0.5f, 1f), (musicSource.Volume, effectSource.Volume));

        SoundManager.GlobalSoundsVolume = 0f;
        Assert.Equal(1f, effectSource.Volume);   // not before the next frame
        host.Frame();
        Assert.Equal((0.5f, 0f), (musicSource.Volume, effectSource.Volume));
        Assert.True(effectSource.IsPlaying);   // silenced, not stopped

        SoundManager.GlobalSoundsVolume = 0.8f;
        SoundManager.GlobalMusicVolume = 0.6f;
        SoundManager.GlobalVolume = 0.5f;
        host.Frame();
        // Music level is clip volume × music volume × global volume, 0.5 × 0.6 × 0.5 = 0.15. The
        // effect uses the sounds volume instead: 1 × 0.8 × 0.5 = 0.4.
        Assert.Equal(0.5f * 0.6f * 0.5f, musicSource.Volume, 5);
        Assert.Equal(1f * 0.8f * 0.5f, effectSource.Volume, 5);
        // No frame runs between playing and reading here, so the scaled level 0.55 × 0.8 × 0.5 =
        // 0.22 must be set by the play call itself.
        Assert.Equal(0.55f * 0.8f * 0.5f, SoundManager.GetAudioSource(SoundManager.PlayLocalSound("gate"))!.Volume, 5);   // a new entry starts at its level
    }

    [Fact]
    public void StopAllSounds_leaves_music_and_ui_sounds_and_StopAll_stops_everything()
    {
        using var host = new HeadlessHost(content: SoundContent.Register);
        int music = SoundManager.PlayMusic(Tone("theme", 60f));
        int ui = SoundManager.PlayUISound(Tone("click", 60f));
        int loop = SoundManager.PlaySound(Tone("hum", 1f), loop: true);
        int bite = SoundManager.PlayLocalSound("bite");
        // The sources are fetched before anything is stopped, because their ids resolve to null
        // afterwards. The order music, ui, loop, bite is the order of the expected arrays below.
        var sources = new[] { music, ui, loop, bite }.Select(id => SoundManager.GetAudioSource(id)!).ToArray();
        Assert.Equal(music, SoundManager.CurrentMusicID);

        SoundManager.StopAllSounds();
        Assert.Equal([true, true, false, false], sources.Select(s => s.IsPlaying));
        Assert.Equal(0f, sources[2].Volume);
        // Stopping acts on the sources at once, but the ids are dropped on the next frame, so the
        // null checks have to come after it.
        host.Frame();
        Assert.Null(SoundManager.GetAudioSource(loop));
        Assert.Null(SoundManager.GetAudioSource(bite));
        Assert.True(sources[0].IsPlaying && sources[1].IsPlaying);
        Assert.Equal(music, SoundManager.CurrentMusicID);

        SoundManager.StopAll();
        Assert.Equal([false, false, false, false], sources.Select(s => s.IsPlaying));
        Assert.Equal(-1, SoundManager.CurrentMusicID);
        host.Frame();
        Assert.Null(SoundManager.GetAudioSource(music));
        Assert.Null(SoundManager.GetAudioSource(ui));
    }

    [Fact]
    public void Stopping_music_with_a_fade_out_lowers_it_to_silence_over_that_time_then_stops_it()
    {
        using var host = new HeadlessHost();
        var theme = Tone("theme", 60f);
        int id = SoundManager.PlayMusic(theme, volume: 0.8f, fadeOutSeconds: 0.5f);
        // The ignored call hands back the id already playing, not -1 or a new number.
        Assert.Equal(id, SoundManager.PlayMusic(theme));   // the same music again is ignored
        var source = SoundManager.GetAudioSource(id)!;

        SoundManager.StopAll();
        // The current music is forgotten as soon as the fade begins, while the source is still
        // audible.
        Assert.Equal(-1, SoundManager.CurrentMusicID);
        host.RunFrames(15);   // a quarter of a second: half way down
        Assert.True(source.IsPlaying);
        // A quarter of a second into a half second fade leaves half of 0.8, which is 0.4.
        Assert.Equal(0.4f, source.Volume, 2);
        host.RunUntil(() => !source.IsPlaying, maxFrames: 20);
        Assert.Equal(0f, source.Volume);
        // The time counts from the start of the world, and no frame ran before StopAll, so it
        // measures the fade: about 30 frames of 1/60 second.
        Assert.InRange(host.World.UnscaledElapsed, 0.49, 0.55);

        // Once stopped, the same clip no longer counts as a duplicate and gets a new id.
        int next = SoundManager.PlayMusic(theme);
        Assert.NotEqual(id, next);
        Assert.Equal(next, SoundManager.CurrentMusicID);
    }

    [Theory]
    [InlineData("Sounds/SoundLocalAssets")]
    [InlineData("Sound/SoundLocalAssets")]
    [InlineData("SoundLocalAssets")]
    public void The_catalogue_is_found_at_each_fall_back_path_and_the_first_path_wins(string path)
    {
        var ping = new AudioFile { audioName = "ping", audioClip = Tone("ping", 0.2f), volume = 0.4f };
        // Shares the name "ping" but has another clip and leaves the volume at its default, so a
        // wrong pick shows in both assertions.
        var decoy = new AudioFile { audioName = "ping", audioClip = Tone("decoy", 0.2f) };
        using var host = new HeadlessHost(content: store =>
        {
            store.RegisterAsset(path, new SoundLocalAssets { soundLocalFiles = [ping, decoy] });
            // For the two earlier paths a rival catalogue sits at the last path and must lose. For
            // the last path itself there is one catalogue, and the case checks entry order within
            // it.
            if (path != "SoundLocalAssets") store.RegisterAsset("SoundLocalAssets", new SoundLocalAssets { soundLocalFiles = [decoy] });
        });

        var source = SoundManager.GetAudioSource(SoundManager.PlayLocalSound("ping"))!;

        Assert.Equal("ping", source.Clip!.Name);   // the first matching entry of the first catalogue found
        Assert.Equal(0.4f, source.Volume);
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_catalogue_the_manager_says_so_once_and_local_sounds_are_not_found()
    {
        using var host = new HeadlessHost(content: store =>
            store.RegisterAsset("Sounds/Other", new SoundLocalAssets { soundLocalFiles = [new AudioFile { audioName = "bite" }] }));

        Assert.Equal(-1, SoundManager.PlayLocalSound("bite"));
        Assert.Equal(-1, SoundManager.PlayLocalSound("bite"));

        var errors = Debug.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Two calls give three errors: the missing catalogue is reported on the first call, the
        // missing sound on both.
        Assert.Equal(["Can't find SoundLocalAssets", "Local sound bite not found!", "Local sound bite not found!"], errors);
        Assert.Null(SoundManager.LocalAssets);
    }

    [Fact]
    public void An_entry_without_a_clip_is_not_found()
    {
        using var host = new HeadlessHost(content: store => store.RegisterAsset("Sounds/SoundLocalAssets",
            new SoundLocalAssets { soundLocalFiles = [new AudioFile { audioName = "mute" }, new AudioFile { audioName = "mute", audioClip = Tone("late", 1f) }] }));

        Assert.Equal(-1, SoundManager.PlayLocalSound("mute"));
        Assert.Contains(new LogEntry(LogLevel.Error, "Local sound mute not found!"), Debug.Entries);
    }

    [Fact]
    public void A_manager_already_in_the_scene_is_used_and_a_new_world_starts_afresh()
    {
        // The first host is disposed before the second is made, so whatever the second block reads
        // must come from the new world.
        using (var host = new HeadlessHost(content: SoundContent.Register))
        {
            // The manager sits on an object with another name, so sources landing on it show that
            // the existing component was used and no default object was made.
            var own = new SceneObject("Audio").AddComponent<SoundManager>();
            SoundManager.GlobalSoundsVolume = 0.3f;
            SoundManager.IgnoreDuplicateSounds = true;
            int id = SoundManager.PlayLocalSound("gate");
            Assert.Same(own.SceneObject, SoundManager.GetAudioSource(id)!.SceneObject);
            Assert.Equal(id, SoundManager.PlayLocalSound("gate"));   // duplicates ignored on request
            Assert.DoesNotContain(host.World.Roots, r => r.Name == SoundManager.ObjectName);
        }
        using (var host = new HeadlessHost(content: SoundContent.Register))
        {
            Assert.Equal((1f, 1f, 1f, 1f), (SoundManager.GlobalVolume, SoundManager.GlobalMusicVolume, SoundManager.GlobalSoundsVolume, SoundManager.GlobalUISoundsVolume));
            Assert.Equal((-1, true, false, false), (SoundManager.CurrentMusicID, SoundManager.IgnoreDuplicateMusic, SoundManager.IgnoreDuplicateSounds, SoundManager.IgnoreDuplicateUISounds));
            // Ids restart at 0 in the new world, and the second gate gets 1 because ignoring
            // duplicate sounds is off again.
            Assert.Equal(0, SoundManager.PlayLocalSound("gate"));
            Assert.Equal(1, SoundManager.PlayLocalSound("gate"));
            Assert.Same(ManagerObject(), SoundManager.GetAudioSource(0)!.SceneObject);
        }
    }
}
